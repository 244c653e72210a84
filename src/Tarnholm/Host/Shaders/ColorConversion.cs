using System.Numerics;
using PlatformColor = Tarnholm.Platform.Color;

namespace Tarnholm.Host.Shaders;

/// <summary>Between the game's float colours and what raylib and the shaders take.</summary>
public static class ColorConversion
{
    public static Vector3 Rgb(PlatformColor c) => new(c.R, c.G, c.B);

    /// <summary>A display colour in the lit shader's linear space (gamma 2, matching its output conversion).</summary>
    public static Vector3 LinearRgb(PlatformColor c) => new(c.R * c.R, c.G * c.G, c.B * c.B);

    public static Raylib_cs.Color ToRaylib(PlatformColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
