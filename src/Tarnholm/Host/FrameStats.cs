using System.Diagnostics;

namespace Tarnholm.Host;

/// <summary>
/// Collects frame times and reports their median, 95th percentile and maximum, how long the process took to
/// show its first frame, and the most memory it has held resident.
/// </summary>
internal sealed class FrameStats
{
    // Frames of the first second are counted in the figures but left out of the late maximum: the window, the
    // shaders and the driver are still settling there, and a stutter is judged on the frames after it.
    private const double SettleMs = 1000.0;

    private readonly List<double> samples = new(4096);
    private double lateMaxMs;

    public int Count => samples.Count;

    /// <summary>Milliseconds from the process's start to its first presented frame; null until then.</summary>
    public double? StartupMs { get; private set; }

    private TimeSpan cpuAtStart;

    /// <summary>
    /// Starts counting the processor time of the whole process (every thread, the software rasteriser's too), which
    /// the summary gives per frame: on a busy machine it varies far less than the frame times do.
    /// </summary>
    public void StartCpuClock()
    {
        using var self = Process.GetCurrentProcess();
        cpuAtStart = self.TotalProcessorTime;
    }

    /// <summary>One frame's time, and how long the measure had run (on the wall clock) when the frame began.</summary>
    public void Add(double milliseconds, TimeSpan sinceStart)
    {
        if (sinceStart.TotalMilliseconds >= SettleMs) lateMaxMs = Math.Max(lateMaxMs, milliseconds);
        samples.Add(milliseconds);
    }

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
        using var self = Process.GetCurrentProcess();
        var cpuMs = samples.Count == 0 ? 0 : (self.TotalProcessorTime - cpuAtStart).TotalMilliseconds / samples.Count;
        var tail = FormattableString.Invariant($" cpu_ms_per_frame={cpuMs:0.00} startup_ms={StartupMs ?? 0:0} rss_mb={PeakResidentMb():0}");
        if (samples.Count == 0) return "frames=0 p50_ms=0 p95_ms=0 max_ms=0 max_after_1s_ms=0" + tail;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return FormattableString.Invariant($"frames={sorted.Length} p50_ms={At(0.5):0.00} p95_ms={At(0.95):0.00} max_ms={sorted[^1]:0.00} max_after_1s_ms={lateMaxMs:0.00}") + tail;
    }
}
