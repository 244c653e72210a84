using Tarnholm.Game;
using Tarnholm.Platform.Services;

namespace Tarnholm.Host;

/// <summary>
/// Runs the game loop so that an exception out of it ends the run the way a crash should: a crash report with
/// the stack trace, a line in the log, one line on standard error and exit code 1. Exit code 2 stays for
/// mistakes on the command line, which pass through untouched.
/// </summary>
internal static class LoopGuard
{
    public const int CrashExitCode = 1;

    public static int Run(Func<int> loop, ICrashReporter crash, ILog log, TextWriter stderr)
    {
        try
        {
            return loop();
        }
        catch (Exception ex) when (ex is not UnknownSceneException)
        {
            string? report = null;
            try
            {
                report = crash.Report(ex, fatal: true);
                log.Error($"The game stopped on {ex.GetType().Name}: {ex.Message}");
            }
            catch (Exception reportFailure)
            {
                // The report is best effort; the player must still get the line below and the exit code.
                stderr.WriteLine($"tarnholm: the crash report could not be written: {reportFailure.Message}");
            }

            stderr.WriteLine(report is null
                ? $"tarnholm: the game stopped on an error: {ex.Message}"
                : $"tarnholm: the game stopped on an error: {ex.Message} (report: {report})");
            return CrashExitCode;
        }
    }
}
