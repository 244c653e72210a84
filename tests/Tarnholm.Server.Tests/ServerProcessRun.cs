/*
 * Starts the built server as a child process, collects both of its output streams line by line,
 * and ends the run at whichever comes first: the process exits, the awaited text appears, or the
 * time is up. A process still alive then is killed with its children, so no caller has to clean
 * up. The two line lists are filled on other threads and are touched only under their locks.
 */
using System.Diagnostics;

namespace Tarnholm.Server.Tests;

/// <summary>
/// The server run as the operator runs it: its own process, settings from the environment. Bounded: it is
/// stopped once <paramref name="until"/> shows in its output, or after 60 s.
/// </summary>
internal static class ServerProcessRun
{
    /// <summary>
    /// ExitCode is null when the process had to be killed, which is how callers recognise a server
    /// that stayed up.
    /// </summary>
    public sealed record Outcome(int? ExitCode, IReadOnlyList<string> Output, IReadOnlyList<string> Errors);

    public static async Task<Outcome> RunAsync(IReadOnlyDictionary<string, string> environment, string? until = null, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarnholm.Server.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Port 0 lets the system pick a free one, so runs do not collide.
        start.Environment["TARNHOLM_SERVER_Urls"] = "http://127.0.0.1:0";
        start.Environment["TARNHOLM_SERVER_PasswordIterations"] = TestServer.FastIterations.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["TARNHOLM_SERVER_OutboxFolder"] = Path.Combine(Path.GetTempPath(), "tarnholm-tests", "outbox-" + Guid.NewGuid().ToString("N"));
        // Applied after the defaults above, so a caller's entry wins over them.
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        using var process = Process.Start(start)!;
        var output = new List<string>();
        var errors = new List<string>();
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null)
            {
                return;
            }

            lock (output)
            {
                output.Add(e.Data);
            }

            if (until is not null && e.Data.Contains(until, StringComparison.Ordinal))
            {
                seen.TrySetResult();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // WhenAny does not rethrow, so running out of time ends the wait like the other two
        // outcomes. Without an awaited text only exit or timeout can end it.
        await Task.WhenAny(process.WaitForExitAsync(timeout.Token), seen.Task, Task.Delay(Timeout.Infinite, timeout.Token));
        int? code = null;
        if (process.HasExited)
        {
            // The process can be gone while lines are still on their way; this second wait lasts
            // until both streams are read to the end.
            await process.WaitForExitAsync(CancellationToken.None);
            code = process.ExitCode;
        }
        else
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
        }

        lock (output)
        {
            lock (errors)
            {
                return new Outcome(code, [.. output], [.. errors]);
            }
        }
    }
}
