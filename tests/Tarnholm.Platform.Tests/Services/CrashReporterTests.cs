/*
 * Checks that FileCrashReporter writes exceptions to text files in its folder, both when Report is
 * called and, after Install, when a faulted task is never observed. The second case depends on the
 * garbage collector: the runtime raises its unobserved-exception event only when the abandoned
 * task is finalized. The helpers therefore make sure that the task really becomes garbage.
 */
using System.Runtime.CompilerServices;
using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Tests.Services;

public class CrashReporterTests
{
    [Fact]
    public void AReportHoldsTheExceptionWithItsStackTrace()
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();
        using var reporter = new FileCrashReporter(temp.Path, log, "1.2.3");

        var file = reporter.Report(Thrown("frame loop broke"), fatal: true);

        Assert.NotNull(file);
        Assert.Equal(temp.Path, Path.GetDirectoryName(file));
        var text = File.ReadAllText(file);
        Assert.Contains("Version: 1.2.3", text, StringComparison.Ordinal);
        Assert.Contains("Fatal: yes", text, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: frame loop broke", text, StringComparison.Ordinal);
        // The throwing method's name can only come from the stack trace, as the message does not
        // contain it.
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnobservedTaskExceptionIsReported()
    {
        using var temp = new TempFolder();
        using var reporter = new FileCrashReporter(temp.Path, new MemoryLog(), "1.0.0");
        reporter.Install();
        // A unique text tells this test's report apart from those of other tasks that may fail in
        // the same process.
        var marker = Guid.NewGuid().ToString("N");

        // Collection timing is not guaranteed, so up to ten tasks are dropped before giving up.
        for (var attempt = 0; attempt < 10 && !Reported(temp.Path, marker); attempt++)
        {
            DropFaultedTask(marker);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }

        Assert.True(Reported(temp.Path, marker));
    }

    private static bool Reported(string folder, string marker) =>
        Directory.GetFiles(folder).Any(f => File.ReadAllText(f).Contains(marker, StringComparison.Ordinal));

    /// <summary>
    /// Inlining could keep the task reachable from the test's own stack frame, and it would then
    /// never be finalized.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropFaultedTask(string marker)
    {
        // Waiting on the handle lets the task finish without observing its exception. Task.Wait
        // would rethrow it and mark it as observed.
        var task = Task.Run(() => throw new InvalidOperationException(marker));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    /// <summary>
    /// An exception gets its stack trace only when thrown, so it is thrown and caught here.
    /// </summary>
    private static InvalidOperationException Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }
}
