namespace Tarnholm.Host;

/// <summary>Collects frame times and reports their median, 95th percentile and maximum.</summary>
internal sealed class FrameStats
{
    private readonly List<double> samples = new(4096);

    public int Count => samples.Count;

    public void Add(double milliseconds) => samples.Add(milliseconds);

    public string Summary()
    {
        if (samples.Count == 0) return "frames=0 p50_ms=0 p95_ms=0 max_ms=0";
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return FormattableString.Invariant($"frames={sorted.Length} p50_ms={At(0.5):0.00} p95_ms={At(0.95):0.00} max_ms={sorted[^1]:0.00}");
    }
}
