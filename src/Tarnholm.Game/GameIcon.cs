using Tarnholm.Platform;

namespace Tarnholm.Game;

/// <summary>
/// The game's icon, drawn in code like its pieces and board: the white King in ivory, crowned in gold, standing on
/// the corner of the walnut-and-birch board inside its dark oak frame. Shapes are distance functions over a unit
/// square (y down), so every size is drawn from the same picture; small sizes get bigger cells and thicker lines so
/// the King still reads at 16 pixels.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the desktop asks for: the freedesktop icon theme's, up to the macOS 1024-pixel one.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    private static readonly Color Birch = Color.FromHex("#E4CFA6");
    private static readonly Color Walnut = Color.FromHex("#7E5434");
    private static readonly Color Oak = Color.FromHex("#3E2618");
    private static readonly Color OakEdge = Color.FromHex("#6E4630");
    private static readonly Color Ivory = Color.FromHex("#F2E4C4");
    private static readonly Color IvoryShade = Color.FromHex("#8E7A5C");
    private static readonly Color Gold = Color.FromHex("#F5BD4D");
    private static readonly Color GoldShade = Color.FromHex("#9A5A12");
    private static readonly Color Ink = Color.FromHex("#1A110B");

    private const float CentreX = 0.545f;

    /// <summary>Where the King's base stands.</summary>
    private const float Foot = 0.885f;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, as RGBA bytes (straight alpha, rows top down).</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var detail = new Detail(size);
        var samples = size <= 64 ? 6 : size <= 256 ? 4 : 3;
        var rgba = new byte[size * size * 4];
        var step = 1f / (size * samples);
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var x = (px * samples + sx + 0.5f) * step;
                        var y = (py * samples + sy + 0.5f) * step;
                        var (c, alpha) = Shade(x, y, detail);
                        r += c.R * alpha;
                        g += c.G * alpha;
                        b += c.B * alpha;
                        a += alpha;
                    }
                }

                var i = (py * size + px) * 4;
                if (a > 0)
                {
                    rgba[i] = Byte(r / a);
                    rgba[i + 1] = Byte(g / a);
                    rgba[i + 2] = Byte(b / a);
                }

                rgba[i + 3] = Byte(a / (samples * samples));
            }
        }

        return rgba;
    }

    /// <summary>What changes with the pixel size: line widths never thinner than about a pixel, and fewer, bigger cells when small.</summary>
    private readonly struct Detail(int size)
    {
        public readonly float Pixel = 1f / size;
        public readonly float Outline = MathF.Max(0.022f, 1.05f / size);
        public readonly float Rim = MathF.Max(0.012f, 0.9f / size);
        public readonly float Cell = size <= 24 ? 0.45f : 0.3f;
        public readonly float Stroke = MathF.Max(0.024f, 0.75f / size);
        public readonly bool Grain = size >= 48;
        public readonly bool Cross = size > 24;
        public readonly float Zoom = size > 24 ? 1f : 1.15f;
        public readonly float Margin = size <= 32 ? 0f : 0.03f;
    }

    private static (Color Colour, float Alpha) Shade(float x, float y, in Detail d)
    {
        var tile = RoundedBox(x - 0.5f, y - 0.5f, 0.5f - d.Margin, 0.5f - d.Margin, 0.2f);
        if (tile > 0) return (Color.Clear, 0f);

        var colour = Board(x, y, d);

        // The King's shadow falls to the lower right, away from the light at the upper left.
        var shadow = King(x - 0.04f, y - 0.03f, d).Distance;
        colour = Mix(colour, Color.Black, 0.45f * Coverage(shadow, 0.05f));

        var (distance, surface) = King(x, y, d);
        if (distance < d.Outline) colour = distance < 0 ? surface : Ink;

        // A dark rim keeps the tile's edge on light desktops.
        if (tile > -d.Rim) colour = Mix(colour, Ink, 0.8f);
        return (colour, 1f);
    }

    /// <summary>The board's lower-left corner: the frame along the left and bottom edges, the cells from there up and right (the corner cell dark).</summary>
    private static Color Board(float x, float y, in Detail d)
    {
        const float frame = 0.14f;
        var inner = 1f - frame;
        Color colour;
        if (x < frame || y > inner)
        {
            // Oak, a little lighter towards the cells, with a bevel along the inner edge.
            var toCells = x < frame && y <= inner ? x / frame : y > inner && x >= frame ? (1f - y) / frame : MathF.Min(x, 1f - y) / frame;
            colour = Mix(Oak, OakEdge, 0.35f * toCells);
            var bevel = 1.2f * d.Pixel + 0.006f;
            var alongSide = MathF.Abs(x - frame) < bevel && y < inner + bevel;
            var alongFoot = MathF.Abs(y - inner) < bevel && x > frame - bevel;
            if (alongSide || alongFoot) colour = Mix(colour, OakEdge, 0.8f);
        }
        else
        {
            var column = (int)MathF.Floor((x - frame) / d.Cell);
            var row = (int)MathF.Floor((inner - y) / d.Cell);
            colour = ((column + row) & 1) == 0 ? Walnut : Birch;
            if (d.Grain)
            {
                // Long grain running across each cell, turned a quarter between neighbours as parquet is laid.
                var along = ((column + row) & 1) == 0 ? y : x;
                var across = ((column + row) & 1) == 0 ? x : y;
                var grain = MathF.Sin(80f * along + 1.6f * MathF.Sin(6f * across + column) + row * 2.3f)
                    + 0.5f * MathF.Sin(190f * along + 3f * across);
                colour = Scale(colour, 1f + 0.03f * grain);
            }
        }

        // Light pools round the King and falls off towards the far corner.
        var dx = x - 0.48f;
        var dy = y - 0.55f;
        return Scale(colour, 1.08f - 0.55f * MathF.Min(1f, dx * dx + dy * dy));
    }

    /// <summary>The King's distance (negative inside) and the colour of its surface at the point.</summary>
    private static (float Distance, Color Surface) King(float x, float y, in Detail d)
    {
        // Small sizes leave out the cross and draw the rest larger, standing on the same line.
        x = CentreX + (x - CentreX) / d.Zoom;
        y = Foot + (y - Foot) / d.Zoom;
        var u = x - CentreX;
        var near = new Nearest(u);
        near.Take(RoundedBox(u, y - 0.845f, 0.25f, 0.04f, 0.03f), 0.25f, false);
        near.Take(RoundedBox(u, y - 0.78f, 0.205f, 0.035f, 0.015f), 0.205f, false);

        // The body narrows from the base to the collar along a curve, as the turned pieces do.
        var t = Math.Clamp((y - 0.44f) / 0.32f, 0f, 1f);
        var body = 0.072f + 0.11f * t * t;
        near.Take(MathF.Max(MathF.Abs(u) - body, MathF.Max(0.44f - y, y - 0.76f)), body, false);
        near.Take(RoundedBox(u, y - 0.42f, 0.155f, 0.03f, 0.02f), 0.155f, false);

        // The crown: a band widening upwards, three points with pearls, the cross above.
        var flare = Math.Clamp((0.39f - y) / 0.08f, 0f, 1f);
        var band = 0.115f + 0.03f * flare;
        near.Take(MathF.Max(MathF.Abs(u) - band, MathF.Max(0.31f - y, y - 0.39f)), band, true);
        for (var p = -1; p <= 1; p++)
        {
            var tip = p == 0 ? 0.19f : 0.215f;
            var along = Math.Clamp((y - tip) / (0.32f - tip), 0f, 1f);
            var half = MathF.Max(d.Stroke * 0.5f, 0.055f * along);
            var centre = u - p * 0.105f;
            near.Take(MathF.Max(MathF.Abs(centre) - half, MathF.Max(tip - y, y - 0.32f)), 0.15f, true);
            near.Take(Circle(centre, y - tip, 0.028f), 0.15f, true);
        }

        if (d.Cross)
        {
            var arm = d.Stroke;
            near.Take(MathF.Max(MathF.Abs(u) - arm, MathF.Abs(y - 0.12f) - 0.075f), 0.09f, true);
            near.Take(MathF.Max(MathF.Abs(u) - 0.065f, MathF.Abs(y - 0.1f) - arm), 0.09f, true);
        }

        return (near.Distance * d.Zoom, near.Surface);
    }

    /// <summary>The part of the King nearest the point so far, and its lit colour.</summary>
    private struct Nearest(float u)
    {
        public float Distance = float.MaxValue;
        public Color Surface = Ivory;

        public void Take(float distance, float halfWidth, bool gold)
        {
            if (distance >= Distance) return;
            Distance = distance;
            Surface = Lit(gold ? Gold : Ivory, gold ? GoldShade : IvoryShade, u / MathF.Max(halfWidth, 0.01f));
        }
    }

    /// <summary>A turned surface lit from the upper left: <paramref name="across"/> runs from −1 (left edge) to 1 (right edge).</summary>
    private static Color Lit(Color albedo, Color shade, float across)
    {
        var n = Math.Clamp(across, -1f, 1f);
        var facing = MathF.Sqrt(1f - n * n);
        var light = Math.Clamp(0.25f + 0.55f * facing - 0.45f * n, 0f, 1f);
        var colour = Mix(shade, albedo, light);
        var glint = MathF.Exp(-MathF.Pow((n + 0.45f) / 0.16f, 2f));
        return Mix(colour, Color.White, 0.45f * glint);
    }

    private static float RoundedBox(float x, float y, float halfWidth, float halfHeight, float radius)
    {
        var qx = MathF.Abs(x) - halfWidth + radius;
        var qy = MathF.Abs(y) - halfHeight + radius;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float Circle(float x, float y, float radius) => MathF.Sqrt(x * x + y * y) - radius;

    /// <summary>1 inside, 0 outside, a soft edge of <paramref name="softness"/> across the boundary.</summary>
    private static float Coverage(float distance, float softness) => Math.Clamp(0.5f - distance / softness, 0f, 1f);

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private static Color Scale(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
