using System.Diagnostics;

namespace Tarnholm.Host;

/// <summary>
/// Collects frame times and reports their median, 95th percentile and maximum, how long the process took to
/// show its first frame, and the most memory it has held resident.
/// </summary>
internal sealed class FrameStats
{
    private readonly List<double> samples = new(4096);

    public int Count => samples.Count;

    /// <summary>Milliseconds from the process's start to its first presented frame; null until then.</summary>
    public double? StartupMs { get; private set; }

    public void Add(double milliseconds) => samples.Add(milliseconds);

    /// <summary>Called right after a frame is presented; only the first one counts.</summary>
    public void Presented()
    {
        if (StartupMs is not null) return;
        using var self = Process.GetCurrentProcess();
        // The operating system gives the process's start on the wall clock, so the first frame is read on it too.
#pragma warning disable RS0030
        StartupMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
#pragma warning restore RS0030
    }

    /// <summary>Peak resident memory of the process in megabytes (the kernel's high-water mark).</summary>
    public static double PeakResidentMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    public string Summary()
    {
        var tail = FormattableString.Invariant($" startup_ms={StartupMs ?? 0:0} rss_mb={PeakResidentMb():0}");
        if (samples.Count == 0) return "frames=0 p50_ms=0 p95_ms=0 max_ms=0" + tail;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return FormattableString.Invariant($"frames={sorted.Length} p50_ms={At(0.5):0.00} p95_ms={At(0.95):0.00} max_ms={sorted[^1]:0.00}") + tail;
    }
}
