/*
 * Draws each icon as a few raylib shapes placed by fractions of the icon's size around its centre.
 * Draw reduces the target rectangle to that centre and size, then sends the rank emblem to
 * RankEmblem and other names through the Drawings table; an icon that is off is drawn faded first
 * and then crossed by a line. Shapes paint over one another in call order, so the order inside a
 * drawing is part of the picture. Poly and Star turn point lists into triangles for raylib. The
 * class keeps no state between calls, and drawing goes to whatever raylib frame or target is
 * active.
 */
using System.Numerics;
using Raylib_cs;
using Tarnholm.Platform.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tarnholm.Host;

/// <summary>The game's icons, drawn in code from simple shapes so the build carries no image files.</summary>
internal static class Icons
{
    /// <summary>Draws <paramref name="icon"/> in <paramref name="r"/>; an icon without a drawing is a fault and throws.</summary>
    public static void Draw(IconId icon, UiRect r, RlColor color, float pixelScale)
    {
        // The smaller side sets the size, so the icon stays undistorted and centred in a long
        // rectangle: 80 by 40 at (10, 10) gives s = 40 and c = (50, 30).
        var s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);

        // The off state is the icon dimmed and struck through: a switch that is off.
        if (icon.Off)
        {
            // Only the alpha is scaled, so an alpha of 200 becomes 90 and a caller's own fading
            // still counts.
            var faded = new RlColor(color.R, color.G, color.B, (byte)(color.A * 0.45f));
            // The recursion ends because Unstruck is expected to give the same icon without its
            // off state; one that still reported Off would recurse without end.
            Draw(icon.Unstruck, r, faded, pixelScale);
            // Drawn after the faded icon and in the full colour, so the stroke stands out. It runs
            // from upper left to lower right.
            DrawLineEx(c + new Vector2(-0.42f, -0.42f) * s, c + new Vector2(0.42f, 0.42f) * s, s * 0.11f, color);
            return;
        }

        // Each channel falls to 55% and is cut to a whole number (255 becomes 140), while alpha is
        // kept so both shades fade together.
        var dark = new RlColor((byte)(color.R * 0.55f), (byte)(color.G * 0.55f), (byte)(color.B * 0.55f), color.A);
        if (icon.Name == RankFamily)
        {
            // The rank family branches off before the table lookup because its picture depends on
            // Variant, which the Drawing delegate has no parameter for.
            RankEmblem(icon.Variant, c, s, color, dark);
            return;
        }

        if (!Drawings.TryGetValue(icon.Name, out var draw))
        {
            throw new ArgumentOutOfRangeException(nameof(icon), icon, "no drawing for this icon");
        }

        draw(c, s, color, dark);
    }

    /// <summary>Whether <paramref name="icon"/> has a drawing.</summary>
    public static bool Has(IconId icon) => !icon.IsNone && (icon.Name == RankFamily || Drawings.ContainsKey(icon.Name));

    /// <summary>
    /// Shared by Draw and Has so that both treat the family alike. An entry of this name in
    /// Drawings would never be reached, since Draw tests for the family first.
    /// </summary>
    private const string RankFamily = "rank";

    /// <summary>Draws an icon around its centre <c>c</c> at size <c>s</c>, in its colour and a darker shade of it.</summary>
    private delegate void Drawing(Vector2 c, float s, RlColor color, RlColor dark);

    /// <summary>
    /// Names match exactly, including case. The lambdas are static, so they capture nothing and
    /// take all they need as arguments. A new entry is picked up by Draw and Has with no other
    /// change; keep its points within about 0.5 of the centre, y growing downwards, to stay inside
    /// the icon's square.
    /// </summary>
    private static readonly Dictionary<string, Drawing> Drawings = new(StringComparer.Ordinal)
    {
        ["energy"] = static (c, s, color, dark) =>
        {
            Poly(c, s, color, [(0.12f, -0.48f), (-0.3f, 0.06f), (-0.02f, 0.06f), (-0.14f, 0.48f), (0.3f, -0.1f), (0.02f, -0.1f)]);
        },
        ["gold"] = static (c, s, color, dark) =>
        {
            // The smaller disc on top leaves a dark rim 0.08 of the size wide, and the thin ring
            // is then laid on the coin's face.
            DrawCircleV(c, s * 0.45f, dark);
            DrawCircleV(c, s * 0.37f, color);
            DrawRing(c, s * 0.22f, s * 0.27f, 0, 360, 32, dark);
        },
        ["gem"] = static (c, s, color, dark) =>
        {
            Poly(c, s, color, [(-0.42f, -0.14f), (-0.22f, -0.4f), (0.22f, -0.4f), (0.42f, -0.14f), (0f, 0.44f)]);
            // The top facet goes over the finished body. Each channel is capped before the cast,
            // since 230 + 60 = 290 would otherwise wrap to 34.
            Poly(c, s, new RlColor((byte)Math.Min(255, color.R + 60), (byte)Math.Min(255, color.G + 60), (byte)Math.Min(255, color.B + 60), color.A),
                [(-0.22f, -0.4f), (0.22f, -0.4f), (0.1f, -0.14f), (-0.1f, -0.14f)]);
        },
        ["star"] = static (c, s, color, dark) =>
        {
            Star(c, s * 0.48f, s * 0.2f, color);
        },
        ["lock"] = static (c, s, color, dark) =>
        {
            // Ring angles are in degrees from the right, turning clockwise because y points down,
            // so 180 to 360 is the upper half. The ring's centre lies on the body's top edge,
            // which makes the shackle end just where the body begins.
            DrawRing(new Vector2(c.X, c.Y - s * 0.1f), s * 0.16f, s * 0.25f, 180, 360, 24, color);
            DrawRectangleRounded(new Rectangle(c.X - s * 0.32f, c.Y - s * 0.1f, s * 0.64f, s * 0.52f), 0.25f, 6, color);
            DrawCircleV(new Vector2(c.X, c.Y + s * 0.12f), s * 0.07f, dark);
        },
        ["gear"] = static (c, s, color, dark) =>
        {
            // Eight teeth, 45 degrees apart. They start at 0.2, well inside the 0.33 disc drawn
            // next, so their inner ends are hidden and 0.13 of each shows.
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                DrawLineEx(c + d * s * 0.2f, c + d * s * 0.46f, s * 0.16f, color);
            }
            DrawCircleV(c, s * 0.33f, color);
            DrawCircleV(c, s * 0.14f, dark);
        },
        ["check"] = static (c, s, color, dark) =>
        {
            // Both strokes share the point (-0.08, 0.28); move it in both lines or the tick comes
            // apart.
            DrawLineEx(c + new Vector2(-0.32f, 0.02f) * s, c + new Vector2(-0.08f, 0.28f) * s, s * 0.13f, color);
            DrawLineEx(c + new Vector2(-0.08f, 0.28f) * s, c + new Vector2(0.36f, -0.28f) * s, s * 0.13f, color);
        },
        ["close"] = static (c, s, color, dark) =>
        {
            DrawLineEx(c + new Vector2(-0.3f, -0.3f) * s, c + new Vector2(0.3f, 0.3f) * s, s * 0.13f, color);
            DrawLineEx(c + new Vector2(0.3f, -0.3f) * s, c + new Vector2(-0.3f, 0.3f) * s, s * 0.13f, color);
        },
        ["power"] = static (c, s, color, dark) =>
        {
            // The end is written as 580 (220 plus a full turn) to keep it above the start. The
            // ring covers 260 degrees and leaves a gap from 220 to 320, centred on 270, which is
            // straight up, where the bar passes.
            DrawRing(c, s * 0.27f, s * 0.38f, 320, 580, 32, color);
            DrawLineEx(c + new Vector2(0, -0.46f) * s, c + new Vector2(0, -0.02f) * s, s * 0.12f, color);
        },
        ["play"] = static (c, s, color, dark) =>
        {
            Poly(c, s, color, [(-0.26f, -0.38f), (-0.26f, 0.38f), (0.38f, 0f)]);
        },
        ["back"] = static (c, s, color, dark) =>
        {
            DrawLineEx(c + new Vector2(-0.3f, 0) * s, c + new Vector2(0.32f, 0) * s, s * 0.13f, color);
            // The two head strokes start 0.04 on either side of the shaft's axis and cross on it,
            // so their thick ends overlap into a filled tip.
            DrawLineEx(c + new Vector2(-0.34f, 0.04f) * s, c + new Vector2(-0.06f, -0.26f) * s, s * 0.13f, color);
            DrawLineEx(c + new Vector2(-0.34f, -0.04f) * s, c + new Vector2(-0.06f, 0.26f) * s, s * 0.13f, color);
        },
        ["forward"] = static (c, s, color, dark) =>
        {
            // The mirror image of "back", with each x negated; change the two together to keep
            // them a pair.
            DrawLineEx(c + new Vector2(0.3f, 0) * s, c + new Vector2(-0.32f, 0) * s, s * 0.13f, color);
            DrawLineEx(c + new Vector2(0.34f, 0.04f) * s, c + new Vector2(0.06f, -0.26f) * s, s * 0.13f, color);
            DrawLineEx(c + new Vector2(0.34f, -0.04f) * s, c + new Vector2(0.06f, 0.26f) * s, s * 0.13f, color);
        },
        ["restart"] = static (c, s, color, dark) =>
        {
            // An arrow going round anticlockwise to its start: play again from the beginning.
            DrawRing(c, s * 0.25f, s * 0.36f, 40, 320, 32, color);
            // The ring leaves a gap on the right from 320 round to 40 degrees, and this head
            // covers its upper end: 320 degrees at the middle radius of 0.305 is about (0.23,
            // -0.20), inside the triangle.
            Poly(c, s, color, [(0.2f, -0.44f), (0.44f, -0.2f), (0.12f, -0.12f)]);
        },
        ["history"] = static (c, s, color, dark) =>
        {
            // A clock face: the battles gone by.
            DrawRing(c, s * 0.34f, s * 0.44f, 0, 360, 40, color);
            DrawLineEx(c, c + new Vector2(0f, -0.26f) * s, s * 0.1f, color);
            DrawLineEx(c, c + new Vector2(0.2f, 0.08f) * s, s * 0.1f, color);
            // Covers the square ends of the two hands where they meet at the centre.
            DrawCircleV(c, s * 0.07f, color);
        },
        ["pause"] = static (c, s, color, dark) =>
        {
            DrawRectangleRec(new Rectangle(c.X - s * 0.28f, c.Y - s * 0.34f, s * 0.18f, s * 0.68f), color);
            DrawRectangleRec(new Rectangle(c.X + s * 0.1f, c.Y - s * 0.34f, s * 0.18f, s * 0.68f), color);
        },
        ["arrow"] = static (c, s, color, dark) =>
        {
            // Points up: the way a piece goes from its button onto the board.
            Poly(c, s, color, [(0f, -0.48f), (0.4f, -0.02f), (0.15f, -0.02f), (0.15f, 0.46f), (-0.15f, 0.46f), (-0.15f, -0.02f), (-0.4f, -0.02f)]);
        },
        ["music"] = static (c, s, color, dark) =>
        {
            DrawCircleV(c + new Vector2(-0.18f, 0.26f) * s, s * 0.13f, color);
            // The stem's x of -0.06 lies just inside the note head's right edge at -0.18 + 0.13 =
            // -0.05, so the two join.
            DrawLineEx(c + new Vector2(-0.06f, 0.26f) * s, c + new Vector2(-0.06f, -0.34f) * s, s * 0.07f, color);
            DrawLineEx(c + new Vector2(-0.08f, -0.34f) * s, c + new Vector2(0.3f, -0.2f) * s, s * 0.09f, color);
        },
        ["sound"] = static (c, s, color, dark) =>
        {
            Poly(c, s, color, [(-0.36f, -0.12f), (-0.16f, -0.12f), (0.06f, -0.34f), (0.06f, 0.34f), (-0.16f, 0.12f), (-0.36f, 0.12f)]);
            // Both waves are centred on the speaker's mouth at x = 0.06. The negative start lets
            // the arc run through 0 degrees, opening to the right.
            DrawRing(c + new Vector2(0.06f, 0) * s, s * 0.2f, s * 0.26f, -50, 50, 16, color);
            DrawRing(c + new Vector2(0.06f, 0) * s, s * 0.34f, s * 0.4f, -50, 50, 16, color);
        },
        ["shake"] = static (c, s, color, dark) =>
        {
            // The outline is kept at least 1 thick, which takes effect below a size of about 14:
            // at size 10, 0.07 of it would be 0.7.
            DrawRectangleRoundedLinesEx(new Rectangle(c.X - s * 0.18f, c.Y - s * 0.34f, s * 0.36f, s * 0.68f), 0.3f, 6, MathF.Max(1, s * 0.07f), color);
            DrawLineEx(c + new Vector2(-0.36f, -0.16f) * s, c + new Vector2(-0.3f, 0.16f) * s, s * 0.06f, color);
            DrawLineEx(c + new Vector2(0.36f, -0.16f) * s, c + new Vector2(0.3f, 0.16f) * s, s * 0.06f, color);
        },
        ["gift"] = static (c, s, color, dark) =>
        {
            DrawRectangleRec(new Rectangle(c.X - s * 0.38f, c.Y - s * 0.08f, s * 0.76f, s * 0.5f), color);
            // The lid ends at -0.06 while the box starts at -0.08, and this small overlap prevents
            // a seam. The dark ribbon comes after both and runs the full height from -0.24 to
            // 0.42.
            DrawRectangleRec(new Rectangle(c.X - s * 0.44f, c.Y - s * 0.24f, s * 0.88f, s * 0.18f), color);
            DrawRectangleRec(new Rectangle(c.X - s * 0.06f, c.Y - s * 0.24f, s * 0.12f, s * 0.66f), dark);
            DrawRing(c + new Vector2(-0.14f, -0.3f) * s, s * 0.06f, s * 0.12f, 0, 360, 16, color);
            DrawRing(c + new Vector2(0.14f, -0.3f) * s, s * 0.06f, s * 0.12f, 0, 360, 16, color);
        },
        ["cart"] = static (c, s, color, dark) =>
        {
            DrawLineEx(c + new Vector2(-0.44f, -0.3f) * s, c + new Vector2(-0.3f, -0.3f) * s, s * 0.08f, color);
            Poly(c, s, color, [(-0.3f, -0.2f), (0.42f, -0.2f), (0.32f, 0.14f), (-0.2f, 0.14f)]);
            DrawCircleV(c + new Vector2(-0.14f, 0.3f) * s, s * 0.08f, color);
            DrawCircleV(c + new Vector2(0.26f, 0.3f) * s, s * 0.08f, color);
        },
        ["sword"] = static (c, s, color, dark) =>
        {
            DrawLineEx(c + new Vector2(-0.3f, 0.3f) * s, c + new Vector2(0.34f, -0.34f) * s, s * 0.11f, color);
            // The guard crosses the blade at a right angle, its middle (-0.19, 0.19) lying on the
            // blade's line. The dark grip comes last to cover the blade's lower end.
            DrawLineEx(c + new Vector2(-0.3f, 0.08f) * s, c + new Vector2(-0.08f, 0.3f) * s, s * 0.09f, color);
            DrawLineEx(c + new Vector2(-0.4f, 0.4f) * s, c + new Vector2(-0.26f, 0.26f) * s, s * 0.12f, dark);
        },
        ["trophy"] = static (c, s, color, dark) =>
        {
            DrawRectangleRounded(new Rectangle(c.X - s * 0.26f, c.Y - s * 0.38f, s * 0.52f, s * 0.4f), 0.6f, 8, color);
            // The stem starts 0.02 above the cup's bottom edge so they overlap, and ends at 0.24,
            // where the foot begins.
            DrawRectangleRec(new Rectangle(c.X - s * 0.06f, c.Y, s * 0.12f, s * 0.24f), color);
            DrawRectangleRec(new Rectangle(c.X - s * 0.22f, c.Y + s * 0.24f, s * 0.44f, s * 0.12f), color);
            // Half rings centred on the cup's sides: 90 to 270 is the left half, -90 to 90 the
            // right, so both handles bulge outwards.
            DrawRing(c + new Vector2(-0.26f, -0.2f) * s, s * 0.08f, s * 0.13f, 90, 270, 12, color);
            DrawRing(c + new Vector2(0.26f, -0.2f) * s, s * 0.08f, s * 0.13f, -90, 90, 12, color);
        },
        ["user"] = static (c, s, color, dark) =>
        {
            DrawCircleV(c + new Vector2(0, -0.16f) * s, s * 0.18f, color);
            // The upper half of a disc makes the shoulders. Its top is at 0.42 - 0.36 = 0.06 and
            // the head ends at 0.02, which leaves a narrow gap as the neck.
            DrawCircleSector(c + new Vector2(0, 0.42f) * s, s * 0.36f, 180, 360, 24, color);
        },
        ["mail"] = static (c, s, color, dark) =>
        {
            DrawRectangleRoundedLinesEx(new Rectangle(c.X - s * 0.4f, c.Y - s * 0.26f, s * 0.8f, s * 0.52f), 0.15f, 4, MathF.Max(1, s * 0.07f), color);
            DrawLineEx(c + new Vector2(-0.38f, -0.22f) * s, c + new Vector2(0, 0.06f) * s, s * 0.07f, color);
            DrawLineEx(c + new Vector2(0.38f, -0.22f) * s, c + new Vector2(0, 0.06f) * s, s * 0.07f, color);
        },
        ["axe"] = static (c, s, color, dark) =>
        {
            // The shaft is drawn first so that the head lies over it.
            DrawLineEx(c + new Vector2(-0.3f, 0.4f) * s, c + new Vector2(0.18f, -0.36f) * s, s * 0.09f, dark);
            Poly(c, s, color, [(0.02f, -0.38f), (0.36f, -0.3f), (0.42f, -0.04f), (0.3f, 0.12f), (0.08f, -0.12f)]);
        },
        ["glaive"] = static (c, s, color, dark) =>
        {
            DrawLineEx(c + new Vector2(-0.36f, 0.42f) * s, c + new Vector2(0.16f, -0.16f) * s, s * 0.08f, dark);
            Poly(c, s, color, [(0.1f, -0.1f), (0.2f, -0.34f), (0.44f, -0.44f), (0.3f, -0.2f), (0.16f, -0.04f)]);
            DrawLineEx(c + new Vector2(0.02f, -0.2f) * s, c + new Vector2(0.24f, 0.02f) * s, s * 0.07f, color);
        },
        ["bow"] = static (c, s, color, dark) =>
        {
            DrawRing(c + new Vector2(-0.3f, 0f) * s, s * 0.5f, s * 0.58f, -62, 62, 24, color);
            // The string meets the limbs' tips: at 62 degrees and the middle radius of 0.54, the
            // arc ends near (-0.05, ±0.48). Moving the ring or changing its angles means moving
            // the string too. Its thickness is held at 1 for sizes below 40.
            DrawLineEx(c + new Vector2(-0.06f, -0.46f) * s, c + new Vector2(-0.06f, 0.46f) * s, MathF.Max(1, s * 0.025f), color);
            DrawLineEx(c + new Vector2(-0.06f, 0f) * s, c + new Vector2(0.4f, 0f) * s, s * 0.05f, dark);
            Poly(c, s, color, [(0.46f, 0f), (0.34f, -0.07f), (0.34f, 0.07f)]);
        },
        ["crossbow"] = static (c, s, color, dark) =>
        {
            DrawLineEx(c + new Vector2(0f, -0.1f) * s, c + new Vector2(0f, 0.44f) * s, s * 0.1f, dark);
            // The arc spans 130 degrees centred on straight up, with tips near (±0.44, 0.02),
            // where the two halves of the drawn string start before meeting at (0, 0.16).
            DrawRing(c + new Vector2(0f, 0.22f) * s, s * 0.44f, s * 0.52f, 205, 335, 24, color);
            DrawLineEx(c + new Vector2(-0.44f, 0f) * s, c + new Vector2(0f, 0.16f) * s, MathF.Max(1, s * 0.025f), color);
            DrawLineEx(c + new Vector2(0.44f, 0f) * s, c + new Vector2(0f, 0.16f) * s, MathF.Max(1, s * 0.025f), color);
            DrawLineEx(c + new Vector2(0f, 0.1f) * s, c + new Vector2(0f, -0.42f) * s, s * 0.05f, color);
            Poly(c, s, color, [(0f, -0.48f), (-0.07f, -0.36f), (0.07f, -0.36f)]);
        },
        ["staff"] = static (c, s, color, dark) =>
        {
            DrawLineEx(c + new Vector2(-0.26f, 0.46f) * s, c + new Vector2(0.14f, -0.18f) * s, s * 0.08f, dark);
            // The orb hides the shaft's upper end, which lies about 0.12 from the orb's centre,
            // within its radius of 0.16.
            DrawCircleV(c + new Vector2(0.2f, -0.28f) * s, s * 0.16f, color);
            DrawRing(c + new Vector2(0.2f, -0.28f) * s, s * 0.19f, s * 0.23f, 0, 360, 24, dark);
        },
        ["saddle"] = static (c, s, color, dark) =>
        {
            Poly(c, s, color, [(-0.42f, -0.14f), (-0.2f, -0.02f), (0.2f, -0.02f), (0.42f, -0.18f), (0.34f, 0.12f), (-0.34f, 0.12f)]);
            DrawRectangleRec(new Rectangle(c.X - s * 0.05f, c.Y + s * 0.1f, s * 0.1f, s * 0.24f), dark);
            DrawRing(c + new Vector2(0f, 0.38f) * s, s * 0.05f, s * 0.1f, 0, 360, 16, dark);
        },
        ["barding"] = static (c, s, color, dark) =>
        {
            Poly(c, s, color, [(-0.4f, -0.3f), (0.4f, -0.3f), (0.36f, 0.2f), (0f, 0.44f), (-0.36f, 0.2f)]);
            DrawLineEx(c + new Vector2(-0.3f, -0.08f) * s, c + new Vector2(0.3f, -0.08f) * s, s * 0.06f, dark);
            DrawLineEx(c + new Vector2(-0.24f, 0.12f) * s, c + new Vector2(0.24f, 0.12f) * s, s * 0.06f, dark);
        },
    };

    /// <summary>
    /// A rank's emblem: a shield in the rank's colour that gains a chevron per early rank, then a star,
    /// side wings and finally a crown, so each step up the ladder reads at a glance.
    /// </summary>
    private static void RankEmblem(int rank, Vector2 c, float s, RlColor color, RlColor dark)
    {
        // The emblem is painted from back to front: wings, rim, shield, face, highlight, then
        // marks. Rank 0 has a dot, 1 to 3 that many chevrons, 4 a star over one chevron, 5 adds
        // wings and 6 the crown. Higher ranks look like 6, and a negative one gives the bare
        // shield.
        var light = Lighten(color, 70);
        var outline = new RlColor((byte)(color.R * 0.3f), (byte)(color.G * 0.3f), (byte)(color.B * 0.3f), color.A);
        if (rank >= 5)
        {
            // Wings behind the shield.
            for (var side = -1; side <= 1; side += 2)
            {
                // Three feathers a side, at y = -0.22, -0.08 and 0.06, each shorter than the one
                // above (0.5, 0.46, 0.42). Multiplying x by side mirrors them and so reverses the
                // point order, which Poly accepts.
                for (var f = 0; f < 3; f++)
                {
                    var y = -0.22f + f * 0.14f;
                    Poly(c, s, f % 2 == 0 ? light : color,
                        [(side * 0.3f, y), (side * (0.5f - f * 0.04f), y - 0.06f), (side * (0.46f - f * 0.05f), y + 0.06f), (side * 0.3f, y + 0.1f)]);
                }
            }
        }
        ReadOnlySpan<(float X, float Y)> shield = [(-0.34f, -0.36f), (0f, -0.42f), (0.34f, -0.36f), (0.33f, 0.06f), (0f, 0.44f), (-0.33f, 0.06f)];
        Span<(float X, float Y)> rim = stackalloc (float X, float Y)[shield.Length];
        // Scaling the outline about the centre gives a border without a second point list: the
        // half width of 0.34 becomes about 0.39.
        for (var i = 0; i < shield.Length; i++) rim[i] = (shield[i].X * 1.14f, shield[i].Y * 1.12f);
        Poly(c, s, outline, rim);
        Poly(c, s, color, shield);
        Span<(float X, float Y)> face = stackalloc (float X, float Y)[shield.Length];
        // The face is shrunk to 0.8 and moved up by 0.02, so the coloured border is thicker at the
        // bottom point (0.44 against 0.332) than at the top.
        for (var i = 0; i < shield.Length; i++) face[i] = (shield[i].X * 0.8f, shield[i].Y * 0.8f - 0.02f);
        Poly(c, s, dark, face);
        // A highlight band across the top of the face.
        Poly(c, s, new RlColor(light.R, light.G, light.B, (byte)(color.A * 0.35f)), [(-0.27f, -0.31f), (0f, -0.36f), (0.27f, -0.31f), (0.26f, -0.18f), (-0.26f, -0.18f)]);

        var chevrons = Math.Clamp(rank, 0, 3);
        // From rank 4 the star takes the middle, so just one chevron remains and line y below
        // places it under the star.
        if (rank >= 4) chevrons = 1;
        for (var i = 0; i < chevrons; i++)
        {
            // The stack is centred on 0.02 whatever its height: rank 1 gives 0.02, rank 2 gives
            // -0.04 and 0.08, rank 3 gives -0.10, 0.02 and 0.14.
            var y = rank >= 4 ? 0.24f : 0.02f + i * 0.12f - (chevrons - 1) * 0.06f;
            DrawLineEx(c + new Vector2(-0.18f, y - 0.08f) * s, c + new Vector2(0f, y + 0.04f) * s, s * 0.07f, light);
            DrawLineEx(c + new Vector2(0.18f, y - 0.08f) * s, c + new Vector2(0f, y + 0.04f) * s, s * 0.07f, light);
            // The radius is half the stroke's thickness, so the disc rounds off the notch where
            // the two arms meet.
            DrawCircleV(c + new Vector2(0f, y + 0.04f) * s, s * 0.035f, light);
        }
        if (rank == 0) DrawCircleV(c + new Vector2(0f, 0.02f) * s, s * 0.08f, light);
        if (rank >= 4) Star(c + new Vector2(0f, -0.04f) * s, s * 0.17f, s * 0.075f, light);
        if (rank >= 6)
        {
            var crown = Lighten(color, 110);
            // The crown rises beyond the icon's square: with the ball it reaches 0.695 above the
            // centre, so at size 100 about 19.5 over the square's top edge. Layouts need that
            // room.
            Poly(c, s, crown, [(-0.2f, -0.46f), (0.2f, -0.46f), (0.22f, -0.6f), (0.1f, -0.52f), (0f, -0.64f), (-0.1f, -0.52f), (-0.22f, -0.6f)]);
            DrawCircleV(c + new Vector2(0f, -0.66f) * s, s * 0.035f, crown);
        }
    }

    /// <summary>
    /// Capping at 255 matters because the byte cast would wrap: 200 + 70 = 270 would come out as
    /// 14, darker instead of lighter. Alpha is unchanged.
    /// </summary>
    private static RlColor Lighten(RlColor c, int by) =>
        new((byte)Math.Min(255, c.R + by), (byte)Math.Min(255, c.G + by), (byte)Math.Min(255, c.B + by), c.A);

    private static void Star(Vector2 c, float outer, float inner, RlColor color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Points are 36 degrees apart, starting straight up; even ones lie on the outer radius
            // and odd ones on the inner, which gives five tips.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        // The points run clockwise on screen, so the next one is passed before the current one to
        // give raylib a counter-clockwise triangle. The remainder joins the last point back to the
        // first.
        for (var i = 0; i < 10; i++) DrawTriangle(c, pts[(i + 1) % 10], pts[i], color);
    }

    /// <summary>A polygon given in units of the icon's size around its centre (y down); fanned from its centroid.</summary>
    private static void Poly(Vector2 c, float s, RlColor color, ReadOnlySpan<(float X, float Y)> pts)
    {
        var centroid = Vector2.Zero;
        foreach (var p in pts) centroid += new Vector2(p.X, p.Y);
        // This is the plain average of the points, not the centre of area. A concave outline fills
        // exactly only where straight lines from this point reach every edge without leaving the
        // shape, so check new outlines by eye.
        centroid = c + centroid / pts.Length * s;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = c + new Vector2(pts[i].X, pts[i].Y) * s;
            var b = c + new Vector2(pts[(i + 1) % pts.Length].X, pts[(i + 1) % pts.Length].Y) * s;
            // raylib wants counter-clockwise triangles on screen; try both windings so either vertex order works.
            DrawTriangle(centroid, b, a, color);
            // With back-face culling on, raylib's default, one triangle of each pair is dropped,
            // so a translucent colour is blended once and not twice.
            DrawTriangle(centroid, a, b, color);
        }
    }
}
