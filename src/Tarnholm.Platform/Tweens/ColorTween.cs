namespace Tarnholm.Platform.Tweens;

/// <summary>A colour, all four channels together (tints and fades).</summary>
public sealed class ColorTween : ValueTween<Color>
{
    public ColorTween(Func<Color> getter, Action<Color> setter, Color end, float duration)
        : base(getter, setter, end, duration)
    {
    }

    // Weighted form rather than a + (b − a)·t, so the end colour is reached exactly.
    private protected override Color Interpolate(Color a, Color b, float t)
    {
        float s = 1f - t;
        return new Color(a.R * s + b.R * t, a.G * s + b.G * t, a.B * s + b.B * t, a.A * s + b.A * t);
    }

    private protected override Color Extrapolate(Color start, Color end, int loop) =>
        new(start.R + (end.R - start.R) * loop, start.G + (end.G - start.G) * loop,
            start.B + (end.B - start.B) * loop, start.A + (end.A - start.A) * loop);
}
