using System.Runtime.InteropServices;

namespace Tarnholm.Host;

/// <summary>
/// SIGTERM and Ctrl+C (SIGINT) ask the loop to end the run the normal way, so the world is torn down and the
/// store finishes its writes. Should that overrun its budget, or a second signal come, the process ends at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private readonly TimeSpan budget;
    private readonly List<PosixSignalRegistration> registrations = [];
    private Timer? watchdog;
    private int exitCode;

    public StopSignals(TimeSpan budget)
    {
        this.budget = budget;
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => OnSignal(c, TerminateExitCode)));
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, c => OnSignal(c, InterruptExitCode)));
    }

    /// <summary>Whether a stop was asked for: the loop ends at its next frame.</summary>
    public bool Requested => Volatile.Read(ref exitCode) != 0;

    /// <summary>The exit code a stopped run reports, as shells expect of a process ended by that signal.</summary>
    public int ExitCode => Volatile.Read(ref exitCode);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        watchdog?.Dispose();
    }

    private void OnSignal(PosixSignalContext context, int code)
    {
        context.Cancel = true;
        if (Interlocked.CompareExchange(ref exitCode, code, 0) != 0)
        {
            Environment.Exit(code);
            return;
        }

        // A second or so beyond the teardown's own bound: the loop may be mid-frame when the signal comes.
        watchdog = new Timer(_ => Environment.Exit(code), null, budget + TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
    }
}
