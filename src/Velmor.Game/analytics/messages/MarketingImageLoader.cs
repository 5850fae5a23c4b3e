using System.Collections;
using System.Numerics;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Profiling;

namespace Velmor.UI.MarketingMessages;

/// <summary>
/// Loads a marketing message's picture onto an interface image: a download from a secure address (or from the
/// local server on this machine), or a file in the messages folder of the data folder. Anything else, a download
/// larger than <see cref="MAX_PICTURE_BYTES"/>, slower than <see cref="DOWNLOAD_TIMEOUT_SECONDS"/>, or bytes that are
/// no picture leave the image empty, logged; the message is still shown.
/// </summary>
public sealed class MarketingImageLoader : Behaviour
{
    public const long MAX_PICTURE_BYTES = 4L * 1024 * 1024;
    public const int DOWNLOAD_TIMEOUT_SECONDS = 10;
    public const string MESSAGES_FOLDER = "messages";
    private const int DECODE_START_SIZE = 500;

    /// <summary>Where local message pictures must lie: the messages folder of the persistent data folder.</summary>
    public static string MessagesFolder => Path.GetFullPath(Path.Combine(Application.PersistentDataPath, MESSAGES_FOLDER));

    private Image? Target => GetComponent<Image>();

    /// <summary>Loads the picture (nothing for an empty path); the callback gets the texture or none.</summary>
    public void LoadImage(string? filePath, Action<Texture2D?>? callback)
    {
        if (string.IsNullOrEmpty(filePath))
        {
            return;
        }

        if (IsWebAddress(filePath))
        {
            StartCoroutine(Download(filePath, texture =>
            {
                SetTexture(texture);
                callback?.Invoke(texture);
            }));
            return;
        }

        var local = ResolveLocal(filePath);
        if (local == null || !File.Exists(local))
        {
            return;
        }

        var read = ReadLocal(local);
        SetTexture(read);
        callback?.Invoke(read);
    }

    public void Release()
    {
        if (Target is { } image)
        {
            image.Sprite = null;
        }
    }

    public static bool IsWebAddress(string path) => path.StartsWith("http", StringComparison.Ordinal);

    /// <summary>A secure address, or plain http to this machine's own server; anything else is refused.</summary>
    public static bool IsAllowedAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }

        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    /// <summary>The full path of a local picture when it lies inside the messages folder (links followed), else none (logged).</summary>
    public static string? ResolveLocal(string path)
    {
        try
        {
            var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(MessagesFolder, path));
            var info = new FileInfo(full);
            var real = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName : full;
            var folder = MessagesFolder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            if (real != null && Path.GetFullPath(real).StartsWith(folder, StringComparison.Ordinal))
            {
                return full;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Logger.LogWarning("Marketing picture " + path + " could not be resolved: " + ex.Message);
            return null;
        }

        Logger.LogWarning("Marketing picture " + path + " lies outside the messages folder and is not loaded");
        return null;
    }

    /// <summary>Reads a local picture into a texture; none (logged) when it cannot be read or decoded.</summary>
    public static Texture2D? ReadLocal(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MAX_PICTURE_BYTES)
            {
                Logger.LogWarning("Marketing picture " + path + " is larger than " + MAX_PICTURE_BYTES + " bytes and is not loaded");
                return null;
            }

            return Decode(File.ReadAllBytes(path), Path.GetFileName(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Marketing picture " + path + " could not be read: " + ex.Message);
            return null;
        }
    }

    /// <summary>Decodes picture bytes into a texture made at 500 x 500 and resized to the picture's own size.</summary>
    public static Texture2D? Decode(byte[] bytes, string name)
    {
        var texture = new Texture2D(DECODE_START_SIZE, DECODE_START_SIZE, name);
        if (texture.LoadImage(bytes))
        {
            return texture;
        }

        Logger.LogWarning("Marketing picture " + name + " is not a picture this game can read");
        return null;
    }

    /// <summary>
    /// Downloads a picture once; calls back with the texture, or with none on a refused address, a network or
    /// HTTP error, an oversize reply or bytes that are no picture. The request is disposed when it ends.
    /// </summary>
    public static IEnumerator Download(string url, Action<Texture2D?> callback)
    {
        if (!IsAllowedAddress(url))
        {
            Logger.LogWarning("Marketing picture address refused (only https or this machine's own server): " + url);
            callback(null);
            yield break;
        }

        using var request = WebRequest.Get(url);
        request.Timeout = DOWNLOAD_TIMEOUT_SECONDS;
        request.MaxResponseBytes = MAX_PICTURE_BYTES;
        yield return Networking.SendWebRequest(request);
        if (request.Result != WebRequestResult.Success)
        {
            Logger.LogWarning("Marketing picture download failed (" + request.Result + "): " + url + " " + request.Error);
            callback(null);
            yield break;
        }

        callback(Decode(request.Bytes, Path.GetFileName(new Uri(url).AbsolutePath)));
    }

    /// <summary>A sprite of the whole texture, pivot in the centre.</summary>
    public static Sprite ToSprite(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, texture.Name);

    private void SetTexture(Texture2D? texture)
    {
        if (Target is { } image)
        {
            image.Sprite = texture == null ? null : ToSprite(texture);
        }
    }
}
