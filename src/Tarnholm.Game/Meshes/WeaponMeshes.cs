/*
 * Builds each weapon as two meshes, main and trim, from simple solids placed by matrices. ForItem
 * splits the id into family and tier, hands two empty builders to that family's method, and builds
 * both once it has filled them. The family methods share no state: the tier sets their sizes and
 * switches on extra parts through tests for tier 1 and above or tier 2. Bow, Crossbow and Staff
 * make slanted or curved parts from straight boxes through Segment, and the two bows take their
 * curve from ArcPoint.
 */
using System.Numerics;
using Tarnholm.Platform.Rendering.Meshes;

namespace Tarnholm.Game.Meshes;

/// <summary>
/// The weapon models, one per catalogue item, in the piece models' own units. Each item has a main part (steel,
/// wood or leather, "weapon.N") and a trim part (gold fittings and gems, "weapon.N.trim"), so one model can carry
/// two materials. Items come in families of three tiers (id = family × 3 + tier); a higher tier adds parts and
/// length, so an epic weapon reads as richer at a glance. Every model stands along +y from its grip at the origin.
/// </summary>
public static class WeaponMeshes
{
    public const int ItemCount = Tuning.Profile.ItemCount;

    /// <summary>The families in catalogue order.</summary>
    public enum Family
    {
        /// <summary>
        /// The members number themselves from 0 and FamilyOf casts straight to them, so inserting
        /// or reordering one gives existing ids another model.
        /// </summary>
        Sword,
        Bow,
        Barding,
        Axe,
        Staff,
        Saddle,
        Glaive,
        Crossbow,
    }

    /// <summary>
    /// Sides of the small turned parts; the wide ring of the top staff passes its own higher count.
    /// </summary>
    private const int Segments = 12;

    /// <summary>
    /// Integer division groups the ids in threes: 7 / 3 = 2 is Barding, and 7 % 3 = 1 is its middle
    /// tier. There is no range check here; ForItem makes one before it calls.
    /// </summary>
    public static Family FamilyOf(int id) => (Family)(id / 3);

    /// <summary>
    /// The same key under which NamedMeshes stores the main part, so a lookup by this name finds
    /// it.
    /// </summary>
    public static string MainName(int id) => MeshNames.Weapon(id);

    public static string TrimName(int id) => MeshNames.WeaponTrim(id);

    public static (MeshData Main, MeshData Trim) ForItem(int id)
    {
        // The cast turns a negative id into a huge unsigned number, so one comparison rejects both
        // ends of the range.
        if ((uint)id >= ItemCount)
            throw new ArgumentOutOfRangeException(nameof(id), id, "weapon items are 0 to 23");
        var tier = id % 3;
        var main = new MeshBuilder();
        var trim = new MeshBuilder();
        switch (FamilyOf(id))
        {
            case Family.Sword: Sword(main, trim, tier); break;
            case Family.Bow: Bow(main, trim, tier); break;
            case Family.Barding: Barding(main, trim, tier); break;
            case Family.Axe: Axe(main, trim, tier); break;
            case Family.Staff: Staff(main, trim, tier); break;
            case Family.Saddle: Saddle(main, trim, tier); break;
            case Family.Glaive: Glaive(main, trim, tier); break;
            // Takes the last family, ids 21 to 23. A larger ItemCount would send further ids here
            // too, so a new family needs its own case.
            default: Crossbow(main, trim, tier); break;
        }
        return (main.Build(), trim.Build());
    }

    /// <summary>
    /// Stacks grip, guard and blade along y. The guard, centred at 0.38 and 0.09 high, covers the
    /// join where the blade starts at 0.42. At tier 2 the blade is 2.2 long, so its tip is at 2.62.
    /// </summary>
    private static void Sword(MeshBuilder main, MeshBuilder trim, int tier)
    {
        var length = 1.7f + 0.25f * tier;
        var width = 0.2f + 0.05f * tier;
        // Outline x is measured from the blade's centre line and y from its base. The top tier
        // swells to 1.24 times its width at 55% of its length before tapering; the others keep
        // straight edges up to 84%.
        ReadOnlySpan<Vector2> blade = tier == 2
            ? [new(-width * 0.5f, 0), new(width * 0.5f, 0), new(width * 0.62f, length * 0.55f), new(width * 0.36f, length * 0.86f), new(0, length), new(-width * 0.36f, length * 0.86f), new(-width * 0.62f, length * 0.55f)]
            : [new(-width * 0.5f, 0), new(width * 0.5f, 0), new(width * 0.5f, length * 0.84f), new(0, length), new(-width * 0.5f, length * 0.84f)];
        main.Add(MeshBuilder.Extrude(blade, 0.07f, bevel: 0.025f), At(0, 0.42f, 0));
        main.Add(MeshBuilder.Cylinder(0.06f, 0.36f, Segments), At(0, 0, 0));
        var guard = 0.62f + 0.18f * tier;
        trim.Add(MeshBuilder.Box(new Vector3(guard, 0.09f, 0.14f)), At(0, 0.38f, 0));
        trim.Add(MeshBuilder.Sphere(0.09f + 0.02f * tier, 4, 8), At(0, -0.04f, 0));
        if (tier >= 1)
        {
            // Quillons swept toward the blade.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                trim.Add(MeshBuilder.Box(new Vector3(0.08f, 0.2f, 0.1f)), At(side * guard * 0.5f, 0.47f, 0));
        }
        if (tier == 2)
        {
            trim.Add(MeshBuilder.Icosphere(0.08f, 1), At(0, 0.38f, 0.09f));
            // An inlay 0.09 deep against a blade 0.07 thick, so it stands out on both faces.
            trim.Add(MeshBuilder.Box(new Vector3(0.04f, length * 0.6f, 0.09f)), At(0, 0.42f + length * 0.35f, 0));
        }
    }

    /// <summary>
    /// The head is placed by its own origin on the haft's axis, 0.3 below the top. Its inner edge
    /// at x = 0.05 lies within the haft's radius of 0.07, so no gap shows between them.
    /// </summary>
    private static void Axe(MeshBuilder main, MeshBuilder trim, int tier)
    {
        var haft = 1.9f + 0.2f * tier;
        main.Add(MeshBuilder.Cylinder(0.07f, haft, Segments), At(0, 0, 0));
        ReadOnlySpan<Vector2> head = [new(0.05f, -0.16f), new(0.32f, -0.3f), new(0.5f, -0.42f), new(0.58f, 0f), new(0.5f, 0.42f), new(0.32f, 0.3f), new(0.05f, 0.16f)];
        var top = haft - 0.3f;
        main.Add(MeshBuilder.Extrude(head, 0.07f, bevel: 0.02f), At(0, top, 0));
        // A second head at four fifths of the size, mirrored to the other side by the negative x
        // scale. The scale stands before the translation, so it acts about the head's own origin
        // and leaves its height on the haft alone.
        if (tier >= 1)
            main.Add(MeshBuilder.Extrude(head, 0.07f, bevel: 0.02f), Matrix4x4.CreateScale(-0.8f, 0.8f, 1f) * At(0, top, 0));
        // Starting 0.15 below the head's origin with a height of 0.3 centres this collar on the
        // head.
        trim.Add(MeshBuilder.Cylinder(0.1f, 0.3f, Segments), At(0, top - 0.15f, 0));
        trim.Add(MeshBuilder.Cylinder(0.09f, 0.12f, Segments), At(0, 0.1f, 0));
        if (tier == 2)
        {
            // The cone's base has the haft's radius, so the shaft runs on smoothly into the spike.
            trim.Add(MeshBuilder.Lathe([new(0.07f, 0), new(0, 0.35f)], Segments), At(0, haft, 0));
            trim.Add(MeshBuilder.Icosphere(0.08f, 1), At(0, top, 0.06f));
        }
    }

    /// <summary>
    /// The blade's base sits at the end of the haft, so the total length is the sum of both: 2.5 +
    /// 0.8 = 3.3 at tier 0 and 2.9 + 1.1 = 4.0 at tier 2.
    /// </summary>
    private static void Glaive(MeshBuilder main, MeshBuilder trim, int tier)
    {
        var haft = 2.5f + 0.2f * tier;
        main.Add(MeshBuilder.Cylinder(0.06f, haft, Segments), At(0, 0, 0));
        var bladeLength = 0.8f + 0.15f * tier;
        ReadOnlySpan<Vector2> blade = [new(-0.08f, 0), new(0.1f, 0), new(0.2f, bladeLength * 0.5f), new(0.12f, bladeLength * 0.85f), new(-0.05f, bladeLength), new(-0.02f, bladeLength * 0.5f)];
        main.Add(MeshBuilder.Extrude(blade, 0.06f, bevel: 0.02f), At(0, haft, 0));
        trim.Add(MeshBuilder.Cylinder(0.09f, 0.16f, Segments), At(0, haft - 0.1f, 0));
        if (tier >= 1)
        {
            ReadOnlySpan<Vector2> hook = [new(0, 0), new(-0.3f, 0.06f), new(-0.36f, 0.22f), new(-0.24f, 0.12f), new(0, 0.14f)];
            main.Add(MeshBuilder.Extrude(hook, 0.05f, bevel: 0.015f), At(0, haft + 0.1f, 0));
        }
        if (tier == 2)
        {
            // The profile ends on its first point, which closes the section into a ring with a
            // hole instead of a solid disc.
            trim.Add(MeshBuilder.Lathe([new(0.16f, -0.03f), new(0.2f, 0f), new(0.16f, 0.03f), new(0.12f, 0f), new(0.16f, -0.03f)], Segments), At(0, haft * 0.6f, 0));
            trim.Add(MeshBuilder.Icosphere(0.07f, 1), At(0.04f, haft + bladeLength * 0.4f, 0.05f));
        }
    }

    /// <summary>
    /// Unlike the hafted weapons, the bow is centred on y = 0 and reaches half its height both
    /// ways.
    /// </summary>
    private static void Bow(MeshBuilder main, MeshBuilder trim, int tier)
    {
        // Limbs are short slabs along an arc bulging toward −z (away from the string).
        var height = 2.2f + 0.2f * tier;
        var depth = 0.45f + 0.05f * tier;
        const int pieces = 12;
        for (var i = 0; i < pieces; i++)
        {
            // Each slab's end uses the same fraction as the next one's start, so neighbouring
            // slabs meet at the same point.
            var t0 = (float)i / pieces;
            var t1 = (float)(i + 1) / pieces;
            var a = ArcPoint(t0, height, depth);
            var b = ArcPoint(t1, height, depth);
            if (tier >= 1)
            {
                // Recurve: the tips bend back toward the string.
                a.Y += Recurve(t0) * 0.18f;
                b.Y += Recurve(t1) * 0.18f;
            }
            // Limbs are thickest at the grip: 0.06 where t0 is 0, 0.1 where it is 0.5. The value
            // is constant along each slab.
            var thickness = 0.1f - 0.04f * MathF.Abs(t0 * 2 - 1);
            // The arc's x becomes height and its bulge becomes −z. Segment already returns the
            // slab in its final place, hence the identity matrix.
            main.Add(Segment(new Vector3(0, a.X, -a.Y), new Vector3(0, b.X, -b.Y), new Vector2(0.09f, thickness)), Matrix4x4.Identity);
        }
        var tip = height * 0.5f;
        main.Add(Segment(new Vector3(0, -tip, 0), new Vector3(0, tip, 0), new Vector2(0.015f, 0.015f)), Matrix4x4.Identity);
        // The arc's bulge is exactly the depth at the middle, where Recurve is 0, so the handle
        // stays on the limbs at every tier.
        trim.Add(MeshBuilder.Box(new Vector3(0.13f, 0.34f, 0.14f)), At(0, 0, -depth));
        if (tier >= 1)
        {
            // Horn caps on the recurved tips.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                trim.Add(MeshBuilder.Box(new Vector3(0.1f, 0.14f, 0.1f)), At(0, side * (tip - 0.05f), -0.18f));
        }
        if (tier == 2)
        {
            trim.Add(MeshBuilder.Icosphere(0.08f, 1), At(0.07f, 0, -depth));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                trim.Add(MeshBuilder.Icosphere(0.07f, 1), At(0, side * tip, 0));
        }
    }

    /// <summary>
    /// The bow lies across the top of the stock in the x–y plane. ArcPoint gives no bulge at its
    /// ends, so the limbs end at stock − 0.1, the height at which the string is drawn; the middle
    /// rises 0.22 above that.
    /// </summary>
    private static void Crossbow(MeshBuilder main, MeshBuilder trim, int tier)
    {
        var stock = 1.3f + 0.15f * tier;
        main.Add(MeshBuilder.Box(new Vector3(0.12f, stock, 0.16f)), At(0, stock * 0.5f, 0));
        var span = 1.2f + 0.2f * tier;
        const int pieces = 8;
        for (var i = 0; i < pieces; i++)
        {
            var a = ArcPoint((float)i / pieces, span, 0.22f);
            var b = ArcPoint((float)(i + 1) / pieces, span, 0.22f);
            main.Add(Segment(new Vector3(a.X, stock + a.Y - 0.1f, 0), new Vector3(b.X, stock + b.Y - 0.1f, 0), new Vector2(0.08f, 0.08f)), Matrix4x4.Identity);
        }
        main.Add(Segment(new Vector3(-span * 0.5f, stock - 0.1f, 0), new Vector3(span * 0.5f, stock - 0.1f, 0), new Vector2(0.015f, 0.015f)), Matrix4x4.Identity);
        trim.Add(MeshBuilder.Box(new Vector3(0.18f, 0.12f, 0.2f)), At(0, stock - 0.05f, 0));
        trim.Add(MeshBuilder.Box(new Vector3(0.05f, 0.16f, 0.05f)), At(0, stock * 0.35f, 0.1f));
        // A lathe turns round y, so the quarter turn about x points the ring's opening along z. It
        // comes before the translation, or it would swing the ring away from the end of the stock.
        if (tier >= 1)
            trim.Add(MeshBuilder.Lathe([new(0.1f, -0.02f), new(0.13f, 0f), new(0.1f, 0.02f), new(0.07f, 0f), new(0.1f, -0.02f)], Segments), Matrix4x4.CreateRotationX(MathF.PI / 2) * At(0, stock + 0.14f, 0));
        if (tier == 2)
        {
            trim.Add(MeshBuilder.Cylinder(0.05f, 0.5f, Segments), At(0, stock * 0.55f, -0.14f));
            trim.Add(MeshBuilder.Icosphere(0.07f, 1), At(0, stock * 0.7f, 0.1f));
        }
    }

    private static void Staff(MeshBuilder main, MeshBuilder trim, int tier)
    {
        var haft = 2.4f + 0.25f * tier;
        main.Add(MeshBuilder.Lathe([new(0.05f, 0), new(0.07f, haft * 0.5f), new(0.06f, haft)], Segments), Matrix4x4.Identity);
        var orb = 0.18f + 0.05f * tier;
        // Raising the centre by 0.9 of the radius sinks the orb slightly into the top of the haft,
        // so it doesn't balance on a single point.
        trim.Add(MeshBuilder.Icosphere(orb, 2), At(0, haft + orb * 0.9f, 0));
        main.Add(MeshBuilder.Lathe([new(0.06f, 0), new(0.14f, 0.08f), new(0.1f, 0.16f)], Segments), At(0, haft - 0.08f, 0));
        if (tier >= 1)
        {
            // Claws cradling the orb.
            for (var i = 0; i < 3 + tier; i++)
            {
                var a = i * MathF.Tau / (3 + tier);
                var from = new Vector3(MathF.Cos(a) * 0.1f, haft + 0.06f, MathF.Sin(a) * 0.1f);
                // The claw tips end 1.05 radii out and 0.6 radii above the orb's centre, about
                // 1.21 radii away, so they stand clear of its surface.
                var to = new Vector3(MathF.Cos(a) * orb * 1.05f, haft + orb * 1.5f, MathF.Sin(a) * orb * 1.05f);
                main.Add(Segment(from, to, new Vector2(0.04f, 0.04f)), Matrix4x4.Identity);
            }
        }
        if (tier == 2)
        {
            // The ring shares the orb's centre, and its inner radius of 1.45 orb radii clears the
            // claw tips at about 1.21. It is tilted before it is moved, so it leans about its own
            // centre.
            trim.Add(MeshBuilder.Lathe([new(orb * 1.6f, -0.02f), new(orb * 1.75f, 0f), new(orb * 1.6f, 0.02f), new(orb * 1.45f, 0f), new(orb * 1.6f, -0.02f)], 20), Matrix4x4.CreateRotationX(0.5f) * At(0, haft + orb * 0.9f, 0));
            trim.Add(MeshBuilder.Cylinder(0.08f, 0.1f, Segments), At(0, haft * 0.55f, 0));
        }
    }

    private static void Barding(MeshBuilder main, MeshBuilder trim, int tier)
    {
        // A curved chest plate: slabs around the front of the horse's neck (+z), centred on the y axis.
        var radius = 1.02f;
        var height = 0.9f + 0.15f * tier;
        var spread = 1.9f + 0.3f * tier;
        const int pieces = 9;
        for (var i = 0; i < pieces; i++)
        {
            // Dividing by pieces − 1 puts the first and last slabs exactly on the ends of the
            // spread: −0.95 to 0.95 radians at tier 0.
            var a = (i / (float)(pieces - 1) - 0.5f) * spread;
            // Turning by the same angle that sets the position makes each slab face outward from
            // the y axis.
            var place = Matrix4x4.CreateRotationY(a) * At(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            // The slabs' centres are 1/8 of the arc apart while each is 1.15/9 of it wide, a
            // slight overlap. A factor below 1.125 would open gaps between them.
            main.Add(MeshBuilder.Box(new Vector3(radius * spread / pieces * 1.15f, height, 0.07f)), place);
            // Studs go on every second slab, five in all. Their offset stands before the slab's
            // placement, so 0.05 is measured outward from the slab's own centre.
            if (tier >= 1 && i % 2 == 0)
                trim.Add(MeshBuilder.Sphere(0.04f, 3, 6), Matrix4x4.CreateTranslation(0, height * 0.35f, 0.05f) * place);
        }
        trim.Add(MeshBuilder.Box(new Vector3(0.5f, 0.08f, 0.08f)), At(0, height * 0.5f, radius + 0.02f));
        if (tier == 2)
        {
            trim.Add(MeshBuilder.Extrude([new(-0.18f, 0), new(0.18f, 0), new(0, 0.34f)], 0.06f, bevel: 0.02f), At(0, height * 0.5f, radius + 0.05f));
            trim.Add(MeshBuilder.Icosphere(0.09f, 1), At(0, 0, radius + 0.08f));
        }
    }

    /// <summary>
    /// The parts hang round y = 0, the height of the blanket. The straps run down from there to
    /// −0.6, just outside the blanket's edges, and the stirrup plates begin where they end.
    /// </summary>
    private static void Saddle(MeshBuilder main, MeshBuilder trim, int tier)
    {
        // Blanket, seat and stirrups across the x axis (the horse's back runs along z).
        var width = 1.25f + 0.1f * tier;
        main.Add(MeshBuilder.Box(new Vector3(width, 0.05f, 0.9f + 0.1f * tier)), At(0, 0, 0));
        main.Add(MeshBuilder.Box(new Vector3(0.8f, 0.16f, 0.7f)), At(0, 0.1f, 0));
        main.Add(MeshBuilder.Box(new Vector3(0.75f, 0.24f, 0.12f)), At(0, 0.22f, -0.32f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            trim.Add(MeshBuilder.Box(new Vector3(0.03f, 0.6f, 0.05f)), At(side * (width * 0.5f + 0.02f), -0.3f, 0));
            trim.Add(MeshBuilder.Box(new Vector3(0.06f, 0.04f, 0.18f)), At(side * (width * 0.5f + 0.02f), -0.62f, 0));
        }
        if (tier >= 1)
            trim.Add(MeshBuilder.Cylinder(0.06f, 0.22f, Segments), At(0, 0.16f, 0.3f));
        if (tier == 2)
        {
            trim.Add(MeshBuilder.Box(new Vector3(width + 0.04f, 0.03f, 0.06f)), At(0, 0.03f, 0.5f));
            trim.Add(MeshBuilder.Box(new Vector3(width + 0.04f, 0.03f, 0.06f)), At(0, 0.03f, -0.5f));
            // Rests on the pommel that the previous tier test added, whose top is at 0.16 + 0.22 =
            // 0.38; moving one means moving the other.
            trim.Add(MeshBuilder.Icosphere(0.08f, 1), At(0, 0.42f, 0.3f));
        }
    }

    /// <summary>A point of a bow-shaped arc: x from −len/2 to len/2, bulging to <paramref name="depth"/> at the middle.</summary>
    private static Vector2 ArcPoint(float t, float length, float depth) => new((t - 0.5f) * length, depth * MathF.Sin(t * MathF.PI));

    /// <summary>
    /// 1 at both ends and 0 at the middle. The fourth power keeps the bend near the tips: a quarter
    /// of the way along it has already dropped to 0.0625.
    /// </summary>
    private static float Recurve(float t) => MathF.Pow(MathF.Abs(t * 2 - 1), 4);

    /// <summary>A box spanning from <paramref name="a"/> to <paramref name="b"/> with the given cross-section.</summary>
    private static MeshData Segment(Vector3 a, Vector3 b, Vector2 section)
    {
        // The two points must differ, because the direction is divided by the length and a zero
        // length would give NaN.
        var d = b - a;
        var length = d.Length();
        var box = MeshBuilder.Box(new Vector3(section.X, length, section.Y));
        var up = Vector3.UnitY;
        var dir = d / length;
        var axis = Vector3.Cross(up, dir);
        // Rounding can push the dot product just past ±1, where Acos returns NaN; the clamp
        // prevents that.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(up, dir), -1f, 1f));
        // When the direction is parallel to y the cross product vanishes and can't be normalised
        // into an axis. The angle then tells the cases apart: near 0 needs no turn, as for the
        // bow's string, and near π takes a half turn about x.
        var turn = axis.LengthSquared() < 1e-8f ? (angle > 1f ? Matrix4x4.CreateRotationX(MathF.PI) : Matrix4x4.Identity)
            : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        // The box is centred on its origin, so after turning it moves to the midpoint of the two
        // points.
        var builder = new MeshBuilder().Add(box, turn * Matrix4x4.CreateTranslation((a + b) * 0.5f));
        return builder.Build();
    }

    /// <summary>
    /// Placed last in a product, this moves a part after its scale or rotation has acted about the
    /// part's own origin.
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
}
