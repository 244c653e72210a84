/*
 * Turns an exception into a text report on disk and a line in the log. Callers reach Report
 * directly; after Install, the two process-wide events reach it too, through handlers that decide
 * whether the report counts as fatal. The constructor hooks nothing, so uncaught exceptions are
 * covered only between Install and Dispose.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tarnholm.Platform.Services;

/// <summary>
/// One text file per report in the crash folder. <see cref="Install"/> hooks exceptions of threads
/// (<see cref="AppDomain.UnhandledException"/>) and of unobserved tasks; the frame loop reports its own
/// through <see cref="Report"/>.
/// </summary>
public sealed class FileCrashReporter : ICrashReporter, IDisposable
{
    private readonly string folder;
    private readonly ILog log;
    private readonly string version;
    private readonly TimeProvider time;
    /// <summary>
    /// Keeps Install and Dispose paired: a second Install would otherwise subscribe twice and write
    /// two reports for one exception.
    /// </summary>
    private bool installed;

    public FileCrashReporter(string crashFolder, ILog log, string version, TimeProvider? time = null)
    {
        folder = crashFolder;
        this.log = log;
        this.version = version;
        this.time = time ?? TimeProvider.System;
    }

    public bool ReportUncaughtAsFatal { get; set; } = true;

    public void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    public void Dispose()
    {
        if (!installed)
        {
            return;
        }

        installed = false;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
    }

    public string? Report(Exception exception, bool fatal = false)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // One reading of the clock serves both the report's text and its file name, so the two
        // agree.
        var now = time.GetUtcNow().UtcDateTime;
        var text = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"Time: {now:O}\n")
            .Append(CultureInfo.InvariantCulture, $"Version: {version}\n")
            .Append(CultureInfo.InvariantCulture, $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})\n")
            .Append(CultureInfo.InvariantCulture, $"Runtime: {RuntimeInformation.FrameworkDescription}\n")
            .Append(CultureInfo.InvariantCulture, $"Fatal: {(fatal ? "yes" : "no")}\n\n")
            .Append(exception.ToString())
            .Append('\n')
            .ToString();
        // The UTC time to the millisecond makes names sort by age; the GUID keeps two reports from
        // the same millisecond apart.
        var file = Path.Combine(
            folder,
            string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd'T'HHmmssfff'Z'}-{Guid.NewGuid():N}.txt"));
        try
        {
            Storage.OwnerOnly.CreateFolder(folder);
            Storage.OwnerOnly.WriteNew(file, new UTF8Encoding(false).GetBytes(text));
            log.Error($"{(fatal ? "Fatal" : "Non-fatal")} error {exception.GetType().Name} reported to {file}");
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // With no file to point to, the log line carries the whole exception, stack trace
            // included, so the details are not lost with the report.
            log.Error($"Crash report could not be written ({ex.Message}): {exception}");
            return null;
        }
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            // A terminating exception is fatal whatever the setting: with ReportUncaughtAsFatal
            // false and IsTerminating true, the report still says "yes".
            Report(exception, ReportUncaughtAsFatal || e.IsTerminating);
        }
    }

    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Report(e.Exception, fatal: false);
        // Marks the exception as handled once it is reported, so the runtime does not escalate it.
        e.SetObserved();
    }
}
