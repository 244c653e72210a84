using Tarnholm.Game;

namespace Tarnholm.Host;

/// <summary>
/// Turns the chosen graphics quality into what the renderer does each frame. Auto starts at Medium on a software
/// rasteriser and at High on a real graphics card, then watches the frame times of the first seconds: a 95th
/// percentile over the frame budget steps it down a level and it watches again, at most down to Low.
/// </summary>
internal sealed class QualityPicker
{
    private const int WarmUpFrames = 60;
    private const int WatchedFrames = 180;
    private const double BudgetMs = 1000.0 / 60.0;

    // Pixels the 3D scene is drawn at, at most, for Medium and Low; High draws at the window's own size.
    private const double MediumPixels = 1280.0 * 720.0;
    private const double LowPixels = 960.0 * 540.0;

    private readonly double[] watched = new double[WatchedFrames];
    private GraphicsQuality chosen;
    private GraphicsQuality autoLevel;
    private int seen;
    private bool started;

    public QualityPicker(GraphicsQuality chosen, string rendererName)
    {
        RendererName = rendererName;
        Software = IsSoftware(rendererName);
        Choose(chosen);
    }

    public string RendererName { get; }

    /// <summary>Whether the driver rasterises on the processor (no graphics card doing the work).</summary>
    public bool Software { get; }

    /// <summary>The level drawn now: Low, Medium or High.</summary>
    public GraphicsQuality Active => chosen == GraphicsQuality.Auto ? autoLevel : chosen;

    public bool RealShadows => Active == GraphicsQuality.High;

    public static bool IsSoftware(string renderer)
    {
        string[] names = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software", "gdi generic", "basic render", "lavapipe"];
        foreach (var n in names)
        {
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>Follows a new choice from the settings; Auto starts watching afresh.</summary>
    public void Choose(GraphicsQuality quality)
    {
        if (started && quality == chosen) return;
        started = true;
        chosen = quality;
        autoLevel = Software ? GraphicsQuality.Medium : GraphicsQuality.High;
        seen = 0;
    }

    /// <summary>The share of the window's width and height the 3D scene is drawn at.</summary>
    public float RenderScale(int width, int height)
    {
        var pixels = (double)Math.Max(1, width) * Math.Max(1, height);
        var budget = Active switch
        {
            GraphicsQuality.Low => LowPixels,
            GraphicsQuality.Medium => MediumPixels,
            _ => double.PositiveInfinity,
        };
        return (float)Math.Min(1.0, Math.Sqrt(budget / pixels));
    }

    /// <summary>One frame's time; only Auto listens, and only until it has settled.</summary>
    public void Observe(double milliseconds)
    {
        if (chosen != GraphicsQuality.Auto || seen < 0) return;
        var k = seen++ - WarmUpFrames;
        if (k < 0) return;
        watched[k] = milliseconds;
        if (k < WatchedFrames - 1) return;
        Array.Sort(watched);
        var p95 = watched[(int)Math.Ceiling(0.95 * WatchedFrames) - 1];
        if (p95 > BudgetMs && autoLevel > GraphicsQuality.Low)
        {
            autoLevel--;
            seen = 0;
        }
        else
        {
            seen = -1;
        }
    }
}
