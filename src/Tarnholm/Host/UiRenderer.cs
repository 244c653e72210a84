using System.Numerics;
using Raylib_cs;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using static Raylib_cs.Raylib;
using GameColor = Tarnholm.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Tarnholm.Host;

/// <summary>Draws the world's widget trees in their draw order; it reads widget state and changes nothing.</summary>
internal sealed class UiRenderer(Fonts fonts)
{
    private readonly List<UiDrawItem> items = new(512);
    private readonly Dictionary<(string, int, int, bool), string[]> wrapCache = new();
    // A text that fits on one line is that line at every size and width it fits in: one array for it, however
    // its size or box changes (a label scaling in) — so an animated label makes nothing frame after frame.
    private readonly Dictionary<string, string[]> singleLines = new();

    public static RlColor ToRl(GameColor c, float alpha = 1f) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * alpha * 255f + 0.5f), 0, 255));

    public void Draw(World world)
    {
        // A world that has built no interface yet has no UI system and nothing to draw over the scene.
        var ui = world.TryGet<UiSystem>();
        if (ui is null) return;
        items.Clear();
        ui.CollectDrawList(items);
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Image is not null) DrawImage(it);
            if (it.Text is not null) DrawText(it);
            if (it.ShowSelection) DrawRectangleRec(Rect(it.SelectionRect), new RlColor(90, 150, 255, 110));
            if (it.ShowCaret) DrawRectangleRec(Rect(it.CaretRect), ToRl(it.TextColor));
        }
        if (wrapCache.Count > 2048) wrapCache.Clear();
        if (singleLines.Count > 2048) singleLines.Clear();
    }

    private static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void DrawImage(in UiDrawItem it)
    {
        var img = it.Image!;
        var r = it.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = ToRl(it.ImageColor);
        if (color.A == 0 && img.BorderWidth <= 0) return;

        var clipped = false;
        var fill = img.Fill == FillMethod.None ? 1f : Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (img.Fill is FillMethod.Horizontal or FillMethod.Vertical && fill < 1f)
        {
            var (x, y, w, h) = (r.X, r.Y, r.Width, r.Height);
            if (img.Fill == FillMethod.Horizontal)
            {
                w *= fill;
                if (img.FillOrigin == 1) x = r.X + r.Width - w;
            }
            else
            {
                h *= fill;
                if (img.FillOrigin == 0) y = r.Y + r.Height - h; // bottom origin
            }
            BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
            clipped = true;
        }

        var shape = img.Shape;
        var radius = img.CornerRadius * it.PixelScale;
        if (img.Fill == FillMethod.Radial360 && fill < 1f)
        {
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            var rad = MathF.Min(r.Width, r.Height) / 2;
            var start = -90f;
            DrawCircleSector(c, rad, start, start + 360f * fill, 48, color);
        }
        else if (!img.Icon.IsNone)
        {
            Icons.Draw(img.Icon, r, color, it.PixelScale);
        }
        else if (shape == "circle")
        {
            DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, color);
            if (img.BorderWidth > 0)
                DrawRing(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), MathF.Min(r.Width, r.Height) / 2 - img.BorderWidth * it.PixelScale,
                    MathF.Min(r.Width, r.Height) / 2, 0, 360, 48, ToRl(img.BorderColor, it.Alpha));
        }
        else if (shape == "polyline")
        {
            var points = img.Points;
            var n = Math.Min(img.PointCount, points.Length);
            var width = MathF.Max(1f, img.LineWidth * it.PixelScale);
            for (var k = 1; k < n; k++)
            {
                var a = new Vector2(r.X + points[k - 1].X * r.Width, r.Y + (1f - points[k - 1].Y) * r.Height);
                var b = new Vector2(r.X + points[k].X * r.Width, r.Y + (1f - points[k].Y) * r.Height);
                DrawLineEx(a, b, width, color);
                DrawCircleV(b, width * 0.5f, color);
            }
        }
        else
        {
            var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
            if (img.GradientTop is { } top && radius <= 0.5f)
            {
                DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), ToRl(top, it.Alpha), color);
            }
            else if (radius > 0.5f && shape != "rect")
            {
                var roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
                var segments = CornerSegments(roundness * MathF.Min(r.Width, r.Height) / 2f);
                if (img.GradientTop is { } seeThrough && (seeThrough.A * it.Alpha < 0.98f || it.ImageColor.A < 0.98f))
                {
                    // See-through fills get one flat shade: banded drawing would blend the seams twice.
                    DrawRectangleRounded(rec, roundness, segments, ToRl(GameColor.Lerp(seeThrough.WithAlpha(seeThrough.A * it.Alpha), it.ImageColor, 0.5f)));
                }
                else if (img.GradientTop is { } top2 && !clipped)
                {
                    // A vertical gradient that keeps the rounded corners, in one fan of triangles whose corners carry
                    // the shade of their height: the shade is linear in height, so the triangles reproduce it exactly,
                    // and nothing overlaps, so translucent colours are never blended twice.
                    DrawRoundedGradient(rec, roundness, segments, ToRl(top2, it.Alpha), color);
                }
                else
                {
                    DrawRectangleRounded(rec, roundness, segments, color);
                }
                if (img.BorderWidth > 0)
                    DrawRectangleRoundedLinesEx(rec, roundness, segments, MathF.Max(1f, img.BorderWidth * it.PixelScale), ToRl(img.BorderColor, it.Alpha));
            }
            else
            {
                DrawRectangleRec(rec, color);
                if (img.BorderWidth > 0)
                    DrawRectangleLinesEx(rec, MathF.Max(1f, img.BorderWidth * it.PixelScale), ToRl(img.BorderColor, it.Alpha));
            }
        }
        if (clipped) EndScissorMode();
    }

    /// <summary>
    /// Steps per rounded corner of this radius in pixels: the fewest that keep the corner within a quarter of a pixel
    /// of round, from four (raylib works out its own count below four, and rounds small corners differently) to ten.
    /// A timeline tick's 2-pixel corners take four instead of ten, a panel's 26-pixel corners six: every triangle
    /// saved is one less for the rasteriser to set up, and the corners look the same.
    /// </summary>
    internal static int CornerSegments(float radius)
    {
        const float tolerance = 0.25f;
        if (radius <= tolerance) return MinCornerSegments;
        var step = 2f * MathF.Acos(1f - tolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), MinCornerSegments, MaxCornerSegments);
    }

    private const int MinCornerSegments = 4;
    private const int MaxCornerSegments = 10;

    /// <summary>
    /// A rounded rectangle shaded from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its
    /// bottom, with corners as raylib rounds them (the radius a share of the shorter side, each corner in
    /// <paramref name="segments"/> steps).
    /// </summary>
    internal static void DrawRoundedGradient(Rectangle rec, float roundness, int segments, RlColor top, RlColor bottom)
    {
        if (rec.Width <= 0 || rec.Height <= 0) return;
        var radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(rec.Width, rec.Height) / 2f;
        var centre = new Vector2(rec.X + rec.Width / 2f, rec.Y + rec.Height / 2f);
        var count = 4 * (segments + 1);
        Rlgl.CheckRenderBatchLimit(3 * count);
        Rlgl.Begin(DrawMode.Triangles);
        var previous = RoundedOutline(rec, radius, segments, 0);
        for (var i = 1; i <= count; i++)
        {
            var next = RoundedOutline(rec, radius, segments, i % count);
            // Screen space has y downwards: centre, next, previous runs the way raylib's triangles face.
            Vertex(centre, rec, top, bottom);
            Vertex(next, rec, top, bottom);
            Vertex(previous, rec, top, bottom);
            previous = next;
        }
        Rlgl.End();
    }

    /// <summary>Point <paramref name="index"/> of the outline, clockwise on screen from the top-left corner's start.</summary>
    internal static Vector2 RoundedOutline(Rectangle rec, float radius, int segments, int index)
    {
        var corner = index / (segments + 1);
        var step = index % (segments + 1);
        var (cx, cy, start) = corner switch
        {
            0 => (rec.X + radius, rec.Y + radius, 180f),
            1 => (rec.X + rec.Width - radius, rec.Y + radius, 270f),
            2 => (rec.X + rec.Width - radius, rec.Y + rec.Height - radius, 0f),
            _ => (rec.X + radius, rec.Y + rec.Height - radius, 90f),
        };
        var angle = (start + 90f * step / segments) * MathF.PI / 180f;
        return new Vector2(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
    }

    private static void Vertex(Vector2 p, Rectangle rec, RlColor top, RlColor bottom)
    {
        var k = Math.Clamp((p.Y - rec.Y) / rec.Height, 0f, 1f);
        Rlgl.Color4ub(Mix(top.R, bottom.R, k), Mix(top.G, bottom.G, k), Mix(top.B, bottom.B, k), Mix(top.A, bottom.A, k));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte Mix(byte a, byte b, float k) => (byte)Math.Clamp((int)(a + (b - a) * k + 0.5f), 0, 255);

    private void DrawText(in UiDrawItem it)
    {
        var text = it.Text!;
        var value = it.Field is not null ? it.Field.DisplayText : text.OwnerField is { } f ? f.DisplayText : text.Value;
        if (string.IsNullOrEmpty(value)) return;
        var color = ToRl(it.TextColor);
        if (color.A == 0) return;
        var px = MathF.Max(6f, MathF.Round(text.FontSize * it.PixelScale));
        var font = fonts.Get(px, text.Bold);
        var r = it.Rect;

        if (it.ClipText)
        {
            BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            var size = MeasureTextEx(font, value, px, 0);
            var pos = new Vector2(MathF.Round(r.X + it.TextOffsetX), MathF.Round(r.Y + (r.Height - size.Y) / 2));
            DrawTextEx(font, value, pos, px, 0, color);
            EndScissorMode();
            return;
        }

        var lines = text.Wrap ? Wrap(value, font, px, r.Width, text.Bold) : null;
        var lineHeight = px * 1.18f;
        var hf = Text.HorizontalFactor(text.Align);
        var vf = Text.VerticalFactor(text.Align);
        if (lines is null || lines.Length == 1)
        {
            var line = lines is null ? value : lines[0];
            var size = MeasureTextEx(font, line, px, 0);
            var pos = new Vector2(MathF.Round(r.X + (r.Width - size.X) * hf), MathF.Round(r.Y + (r.Height - size.Y) * vf));
            if (text.Shadow is { } sh)
                DrawTextEx(font, line, pos + new Vector2(0, MathF.Max(1f, px / 14f)), px, 0, ToRl(sh, it.Alpha));
            DrawTextEx(font, line, pos, px, 0, color);
            return;
        }
        var total = lineHeight * lines.Length;
        var y = r.Y + (r.Height - total) * vf;
        foreach (var line in lines)
        {
            var size = MeasureTextEx(font, line, px, 0);
            var pos = new Vector2(MathF.Round(r.X + (r.Width - size.X) * hf), MathF.Round(y));
            if (text.Shadow is { } sh)
                DrawTextEx(font, line, pos + new Vector2(0, MathF.Max(1f, px / 14f)), px, 0, ToRl(sh, it.Alpha));
            DrawTextEx(font, line, pos, px, 0, color);
            y += lineHeight;
        }
    }

    private string[] Wrap(string value, Font font, float px, float width, bool bold)
    {
        var key = (value, (int)px, (int)width, bold);
        if (wrapCache.TryGetValue(key, out var cached)) return cached;
        // Breaks fall only where a line grows past the width, and no part of a line is wider than all of it.
        if (!value.Contains('\n', StringComparison.Ordinal) && MeasureTextEx(font, value, px, 0).X <= width)
        {
            if (!singleLines.TryGetValue(value, out var single)) singleLines[value] = single = [value];
            return single;
        }
        var result = new List<string>();
        foreach (var paragraph in value.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var w in words)
            {
                var candidate = line.Length == 0 ? w : line + " " + w;
                if (line.Length > 0 && MeasureTextEx(font, candidate, px, 0).X > width)
                {
                    result.Add(line);
                    line = w;
                }
                else
                {
                    line = candidate;
                }
            }
            result.Add(line);
        }
        var arr = result.ToArray();
        wrapCache[key] = arr;
        return arr;
    }
}
