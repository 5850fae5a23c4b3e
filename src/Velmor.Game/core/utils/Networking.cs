using System.Collections;
using Velmor.Engine;

namespace Velmor.Profiling;

/// <summary>
/// Sends web requests as routines and counts the bytes that all of them move, for the profiling overlay.
/// Main thread only: the counters change only inside the routines.
/// </summary>
public static class Networking
{
    /// <summary>Bytes received by every request sent through <see cref="SendWebRequest"/> since the start.</summary>
    public static ulong BytesDownloaded { get; set; }

    /// <summary>Bytes sent by every request sent through <see cref="SendWebRequest"/> since the start.</summary>
    public static ulong BytesUploaded { get; set; }

    /// <summary>
    /// How many bytes a request has moved so far. The engine's request hands its reply over in one piece when it
    /// completes and does not report its upload, so by default a request counts its reply bytes (or the written
    /// file) once done and nothing for its upload.
    /// </summary>
    internal static Func<WebRequest, (ulong Downloaded, ulong Uploaded)> ReadCounts { get; set; } = DefaultCounts;

    /// <summary>
    /// Starts the request and waits, a frame at a time, until it is done, adding what it moved to the counters at
    /// every step (the last counts in the step that sees it done). Callers read the request's result afterwards.
    /// </summary>
    public static IEnumerator SendWebRequest(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ulong dl = 0;
        ulong ul = 0;
        var operation = request.SendWebRequest();
        while (true)
        {
            var done = operation.IsDone;
            UpdateMetrics(request, ref dl, ref ul);
            if (done)
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Adds the bytes the request moved since the counts <paramref name="dl"/> and <paramref name="ul"/>, then updates them.</summary>
    public static void UpdateMetrics(WebRequest request, ref ulong dl, ref ulong ul)
    {
        var (downloaded, uploaded) = ReadCounts(request);
        BytesDownloaded += downloaded - System.Math.Min(dl, downloaded);
        BytesUploaded += uploaded - System.Math.Min(ul, uploaded);
        dl = downloaded;
        ul = uploaded;
    }

    private static (ulong, ulong) DefaultCounts(WebRequest request)
    {
        if (!request.IsDone)
        {
            return (0, 0);
        }

        if (request.DownloadPath is { } path)
        {
            try
            {
                var file = new FileInfo(path);
                return (file.Exists ? (ulong)file.Length : 0, 0);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return (0, 0);
            }
        }

        return ((ulong)request.Bytes.Length, 0);
    }
}
