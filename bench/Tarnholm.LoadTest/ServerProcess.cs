/*
 * Runs the server as a child `dotnet` process and gives the benchmark an address to send requests
 * to. The constructor only picks a port and paths; `StartAsync` launches the process, copies its
 * output to a log file and returns once the health probe answers 200. `Kill` and `Dispose` both
 * end the process tree and wait for it to exit. The `process` field links these steps: null means
 * nothing is held, either before the first start or after `Kill`.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tarnholm.LoadTest;

/// <summary>A real server process on a loopback port, started from the benchmark's own folder.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly string connectionString;
    private readonly string logFile;
    private readonly int permits;
    private Process? process;

    public ServerProcess(string connectionString, string workFolder, int index, int permits)
    {
        this.connectionString = connectionString;
        this.permits = permits;
        logFile = Path.Combine(workFolder, $"server-{index}.log");
        Port = FreePort();
        Address = new Uri($"http://127.0.0.1:{Port}/");
    }

    public int Port { get; }

    public Uri Address { get; }

    public async Task StartAsync(CancellationToken ct)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarnholm.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{Port}");
        // The connection string goes by environment, not the command line, where other users could read it.
        start.Environment["TARNHOLM_SERVER_ConnectionString"] = connectionString;
        // The double underscore is .NET configuration's separator for nested keys in environment
        // variables, so this sets `RateLimit:PermitLimit`.
        start.Environment["TARNHOLM_SERVER_RateLimit__PermitLimit"] = permits.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["TARNHOLM_SERVER_Logging__LogLevel__Default"] = "Warning";
        // The folder part of `logFile` is the constructor's `workFolder`, so servers given the
        // same folder share one outbox while their logs differ by index.
        start.Environment["TARNHOLM_SERVER_OutboxFolder"] = Path.Combine(Path.GetDirectoryName(logFile)!, "outbox");
        // The write phase measures the store's own writes under a record, which the rules would refuse.
        start.Environment["TARNHOLM_SERVER_RulesOnServer"] = "false";
        process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        // Appending keeps earlier output if the same instance is started again, and flushing each
        // line means the log is current when an exception points to it.
        var log = new StreamWriter(logFile, append: true) { AutoFlush = true };
        // Both streams' handlers can run at the same time on different threads, hence the lock;
        // null data marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.WriteLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        await WaitHealthyAsync(ct);
    }

    /// <summary>SIGKILL: no shutdown, no flushing, as when the machine loses power.</summary>
    public void Kill()
    {
        process?.Kill(entireProcessTree: true);
        process?.WaitForExit();
        process?.Dispose();
        // Clearing the field makes a later `Dispose` do nothing, and `StartAsync` can be called
        // again on the same port.
        process = null;
    }

    public void Dispose()
    {
        if (process is { HasExited: false })
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process?.Dispose();
    }

    private async Task WaitHealthyAsync(CancellationToken ct)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var waited = Stopwatch.StartNew();
        // The limit is checked only between probes, so one begun at 59.9 s can still run its 2 s
        // timeout.
        while (waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Checked before each probe so that a crash at start is reported at once, not after
            // the full minute.
            if (process is { HasExited: true })
            {
                throw new InvalidOperationException($"the server exited at start; see {logFile}");
            }

            // A refused connection or a probe timeout means "not ready yet" and is retried;
            // cancellation through `ct` leaves the loop.
            try
            {
                using var reply = await http.GetAsync(new Uri(Address, "health"), ct);
                if (reply.StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException) when (!ct.IsCancellationRequested)
            {
            }

            await Task.Delay(100, ct);
        }

        throw new TimeoutException($"the server on port {Port} did not become healthy in 60 s; see {logFile}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the number is known only after `Start`, and disposal
        // releases it for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
