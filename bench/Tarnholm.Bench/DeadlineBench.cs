using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using WebClient = Tarnholm.Platform.Web.WebClient;
using WebException = Tarnholm.Platform.Web.WebException;

namespace Tarnholm.Bench;

/// <summary>
/// How long the web client's one deadline really holds a request whose answer trickles in a byte a second: the
/// figure the tests no longer bound by the wall clock. Talks to a server of its own on 127.0.0.1, three times.
/// </summary>
internal static class DeadlineBench
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(2);

    public static async Task RunAsync()
    {
        var figures = new List<string>();
        for (var run = 0; run < 3; run++)
        {
            figures.Add((await OnceAsync()).TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture));
        }

        Console.WriteLine($"web deadline {Deadline.TotalSeconds:0} s against a trickling answer: failed after {string.Join(" / ", figures)} s");
    }

    private static async Task<TimeSpan> OnceAsync()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        var serving = Trickle(listener, stop.Token);
        using var web = new WebClient(Deadline);
        var watch = Stopwatch.StartNew();
        try
        {
            await web.GetTextAsync($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/doc.json");
            throw new InvalidOperationException("the trickling answer was taken whole");
        }
        catch (WebException)
        {
            return watch.Elapsed;
        }
        finally
        {
            stop.Cancel();
            listener.Stop();
            _ = serving.ContinueWith(static t => t.Exception, TaskScheduler.Default);
        }
    }

    private static async Task Trickle(TcpListener listener, CancellationToken token)
    {
        using var client = await listener.AcceptTcpClientAsync(token);
        var stream = client.GetStream();
        var buffer = new byte[4096];
        // The request's first bytes are enough: the answer does not depend on it.
        _ = await stream.ReadAtLeastAsync(buffer, 1, throwOnEndOfStream: false, token);
        var body = new string('x', 60);
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), token);
        foreach (var b in Encoding.ASCII.GetBytes(body))
        {
            await Task.Delay(TimeSpan.FromSeconds(1), token);
            await stream.WriteAsync(new[] { b }, token);
        }
    }
}
