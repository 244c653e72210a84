/*
 * Serves one scripted HTTP answer on a local port so that client tests can control timing and raw
 * bytes. The constructor starts the listener and launches ServeAsync in the background, which
 * accepts one connection, reads the request up to the end of its headers and then runs the answer
 * delegate. Url is usable as soon as the constructor returns. Dispose cancels the token that the
 * waits share, which ends a server that is still waiting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarnholm.Platform.Tests.Web;

/// <summary>
/// A loopback server that answers the first request with a fixed raw response (or never), or with whatever a
/// scripted answer writes to the connection (a slow trickle, raw bytes).
/// </summary>
internal sealed class OneShotHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide; Url
    /// reads the port actually chosen.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    /// <summary>
    /// A null response becomes a wait that ends when the token is cancelled: the client is
    /// connected but receives nothing.
    /// </summary>
    public OneShotHttpServer(string? rawResponse)
        : this(rawResponse is null
            ? (_, token) => Task.Delay(Timeout.Infinite, token)
            : (stream, token) => stream.WriteAsync(Encoding.UTF8.GetBytes(rawResponse), token).AsTask())
    {
    }

    private OneShotHttpServer(Func<Stream, CancellationToken, Task> answer)
    {
        // Must come before ServeAsync, because accepting on a listener that has not started
        // throws.
        listener.Start();
        _ = ServeAsync(answer);
    }

    /// <summary>Headers at once, then the body one byte a second: each read succeeds, the whole never arrives in time.</summary>
    public static OneShotHttpServer Trickling(string body) => new(async (stream, token) =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.FlushAsync(token);
        foreach (var b in bytes)
        {
            // The delay comes before the write, so a body of 60 bytes needs about 60 seconds.
            await Task.Delay(TimeSpan.FromSeconds(1), token);
            await stream.WriteAsync(new[] { b }, token);
            await stream.FlushAsync(token);
        }
    });

    /// <summary>A 200 answer whose body is exactly <paramref name="body"/>, byte for byte.</summary>
    public static OneShotHttpServer Bytes(byte[] body, string contentType = "application/json") => new(async (stream, token) =>
    {
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
    });

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/doc.json";

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters; a body with non-ASCII letters would
    /// otherwise be announced too short.
    /// </summary>
    public static string Response(int status, string reason, string body) =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task ServeAsync(Func<Stream, CancellationToken, Task> answer)
    {
        try
        {
            // Leaving the method disposes the client and closes the connection, which is how a
            // response shorter than its Content-Length gets cut off.
            using var client = await listener.AcceptTcpClientAsync(stop.Token);
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = new StringBuilder();
            // The blank line that ends the headers may be split across reads, so the search covers
            // the text gathered so far. A request body is not waited for.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await stream.ReadAsync(buffer, stop.Token);
                // Zero bytes means that the client closed before finishing its request, so there
                // is nobody to answer.
                if (read == 0)
                {
                    return;
                }

                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }

            await answer(stream, stop.Token);
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
        {
        }
    }
}
