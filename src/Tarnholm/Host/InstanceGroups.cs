using System.Numerics;

namespace Tarnholm.Host;

/// <summary>
/// A frame's copies of meshes gathered by mesh and look, so that every copy of one mesh in one look is drawn in a
/// single instanced draw instead of one draw each (a crowded board has dozens of pieces of a few kinds and two
/// colours). Groups keep the order their first copy came in, and copies the order they were added, until
/// <see cref="SortFrontToBack"/> puts each group's nearest copies first and the groups in the order of their rank.
/// The groups and their arrays are kept from frame to frame, so a steady scene gathers without allocating.
/// </summary>
internal sealed class InstanceGroups<TMesh, TLook>
    where TMesh : class
    where TLook : IEquatable<TLook>
{
    // Groups are made ahead too: a new look (a fading blob, a dying piece's tint) would otherwise make one mid-battle.
    private const int GroupsMadeAhead = 24;

    private readonly List<Group> groups = MakeGroups();
    private int used;

    private static List<Group> MakeGroups()
    {
        var made = new List<Group>(GroupsMadeAhead * 2);
        for (var i = 0; i < GroupsMadeAhead; i++) made.Add(new Group());
        return made;
    }

    /// <summary>The groups gathered since the last <see cref="Clear"/>.</summary>
    public int Count => used;

    public Group this[int index] => index < used ? groups[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear()
    {
        for (var i = 0; i < used; i++) groups[i].Count = 0;
        used = 0;
    }

    /// <summary>
    /// Adds one copy of <paramref name="mesh"/> in <paramref name="look"/>, placed by <paramref name="transform"/>, at
    /// <paramref name="depth"/> from the eye (any measure that grows with the distance). A new group takes
    /// <paramref name="rank"/>: lower ranks are drawn first.
    /// </summary>
    public void Add(TMesh mesh, in TLook look, in Matrix4x4 transform, float depth = 0f, int rank = 0)
    {
        Group? group = null;
        for (var i = 0; i < used; i++)
        {
            var g = groups[i];
            if (ReferenceEquals(g.Mesh, mesh) && g.Look.Equals(look))
            {
                group = g;
                break;
            }
        }
        if (group is null)
        {
            if (used == groups.Count) groups.Add(new Group());
            group = groups[used++];
            group.Mesh = mesh;
            group.Look = look;
            group.Rank = rank;
        }
        group.Append(transform, depth);
    }

    /// <summary>
    /// Puts each group's nearest copies first, so opaque copies drawn front to back let the depth test throw away
    /// the hidden ones' pixels before they are shaded, and the groups in the order of their ranks (as they came
    /// within a rank): where surfaces of two groups meet at the same depth, the later one is seen.
    /// </summary>
    public void SortFrontToBack()
    {
        for (var i = 0; i < used; i++) groups[i].SortByDepth();
        for (var i = 1; i < used; i++)
        {
            var g = groups[i];
            var j = i - 1;
            for (; j >= 0 && groups[j].Rank > g.Rank; j--) groups[j + 1] = groups[j];
            groups[j + 1] = g;
        }
    }

    internal sealed class Group
    {
        // Room for a crowded board's copies of one mesh in one look from the start: groups change places as they are
        // sorted, so one made small would grow (allocate) whenever it next took a large group's copies.
        private const int StartCapacity = 64;

        private Matrix4x4[] transforms = new Matrix4x4[StartCapacity];
        private float[] depths = new float[StartCapacity];

        public TMesh Mesh { get; set; } = null!;
        public TLook Look { get; set; } = default!;
        public int Count { get; set; }
        public int Rank { get; set; }

        /// <summary>The copies' transforms; the first <see cref="Count"/> are this frame's.</summary>
        public Matrix4x4[] Transforms => transforms;

        public void Append(in Matrix4x4 transform, float depth)
        {
            if (Count == transforms.Length)
            {
                Array.Resize(ref transforms, transforms.Length * 2);
                Array.Resize(ref depths, depths.Length * 2);
            }
            transforms[Count] = transform;
            depths[Count++] = depth;
        }

        // Insertion sort: a few dozen copies at most, nearly in order from one frame to the next, and no allocation.
        public void SortByDepth()
        {
            for (var i = 1; i < Count; i++)
            {
                var t = transforms[i];
                var d = depths[i];
                var j = i - 1;
                for (; j >= 0 && depths[j] > d; j--)
                {
                    transforms[j + 1] = transforms[j];
                    depths[j + 1] = depths[j];
                }
                transforms[j + 1] = t;
                depths[j + 1] = d;
            }
        }
    }
}
