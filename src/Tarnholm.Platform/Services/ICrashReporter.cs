namespace Tarnholm.Platform.Services;

/// <summary>Writes exceptions with their stack traces where a maintainer can find them.</summary>
public interface ICrashReporter
{
    /// <summary>Whether exceptions nobody caught are reported as fatal (rather than non-fatal).</summary>
    bool ReportUncaughtAsFatal { get; set; }

    /// <summary>Reports an exception; returns the report's file, or null when it could not be written.</summary>
    string? Report(Exception exception, bool fatal = false);
}
