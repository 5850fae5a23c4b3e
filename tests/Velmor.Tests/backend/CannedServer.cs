/*
 * Accepts loopback TCP connections and speaks just enough HTTP by hand to give a client replies
 * chosen by the test. The constructor starts listening and runs ServeAsync in the background,
 * which hands each connection to its own AnswerAsync task. That task reads the head through
 * ReadHeadAsync, discards the body, notes the path, writes one reply and closes the connection.
 * Several such tasks can run at once, so they take the lock on gate to add a path or dequeue a
 * first reply.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmor.Tests.Backend;

/// <summary>
/// A stand-in for a misbehaving game server: every request on a loopback port gets the same canned HTTP reply
/// (status, content type, body bytes). It counts the requests and notes their paths.
/// </summary>
internal sealed class CannedServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private readonly object gate = new();
    private readonly List<string> paths = new();

    public CannedServer(int status, string contentType, byte[] body)
    {
        Status = status;
        ContentType = contentType;
        Body = body;
        listener.Start();
        // Port 0 lets the system pick a free port, so the real number is known only after Start.
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        loop = Task.Run(ServeAsync);
    }

    public CannedServer(int status, string body)
        : this(status, "application/json", Encoding.UTF8.GetBytes(body))
    {
    }

    public string BaseUrl { get; }

    public int Status { get; set; }

    public string ContentType { get; set; }

    public byte[] Body { get; set; }

    /// <summary>Further header lines of the reply ("Name: value").</summary>
    public List<string> Headers { get; } = new();

    /// <summary>Replies given first, one per request and in order (status and body), before the canned one.</summary>
    public Queue<(int Status, byte[] Body)> FirstReplies { get; } = new();

    public IReadOnlyList<string> Paths
    {
        get
        {
            lock (gate)
            {
                // A copy, so a test can enumerate it while answer tasks go on adding paths.
                return paths.ToList();
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            // Waits for the accept loop, at most two seconds, before its token source is disposed;
            // answers already under way are not waited for.
            loop.Wait(2000);
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                var firstLine = head.Split("\r\n")[0].Split(' ');
                var length = 0;
                foreach (var line in head.Split("\r\n"))
                {
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    {
                        // A value that is not a number raises FormatException, which is caught
                        // below: the connection closes with no reply and no path noted.
                        length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    }
                }

                var skip = new byte[8192];
                // The body is drained because closing a socket with unread data can reset the
                // connection and cost the client its reply.
                while (length > 0)
                {
                    var read = await stream.ReadAsync(skip.AsMemory(0, Math.Min(skip.Length, length)));
                    if (read == 0)
                    {
                        break;
                    }

                    length -= read;
                }

                lock (gate)
                {
                    // Noted before the reply goes out, so a client that has its answer already
                    // finds the path listed. "POST /hello HTTP/1.1" gives "hello"; an empty head
                    // gives an empty string.
                    paths.Add(firstLine.Length > 1 ? firstLine[1].TrimStart('/') : string.Empty);
                }

                string extra;
                var (status, body) = (Status, Body);
                lock (gate)
                {
                    extra = string.Concat(Headers.Select(h => h + "\r\n"));
                    if (FirstReplies.Count > 0)
                    {
                        (status, body) = FirstReplies.Dequeue();
                    }
                }

                var reply = Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 {status} Canned\r\nContent-Type: {ContentType}\r\nContent-Length: {body.Length}\r\n{extra}Connection: close\r\n\r\n");
                await stream.WriteAsync(reply);
                await stream.WriteAsync(body);
            }
            catch (Exception ex) when (ex is IOException or SocketException or FormatException)
            {
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // One byte at a time, so nothing after the blank line is consumed and the caller can count
        // the body from its first byte. Ends early at 65536 bytes or when the client closes.
        while (bytes.Count < 65536 && await stream.ReadAsync(one) == 1)
        {
            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
            {
                break;
            }
        }

        return Encoding.ASCII.GetString(bytes.ToArray());
    }
}
