/*
 * Checks how copies of meshes are gathered into groups for drawing: one group for each pair of
 * mesh and look, sorted near to far on request, and reused from frame to frame. A frame runs
 * Clear, then Add for each copy, then SortFrontToBack, after which the groups are read by index.
 */
using System.Numerics;
using Tarnholm.Host;

namespace Tarnholm.Tests.Host;

public class InstanceGroupsTests
{
    private sealed class Mesh(string name)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// The x position serves as a label: reading Translation.X back tells which copy stands where
    /// in a group.
    /// </summary>
    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0, 0);

    [Fact]
    public void Copies_of_one_mesh_in_one_look_share_a_group_and_keep_their_order()
    {
        var pawn = new Mesh("pawn");
        var rook = new Mesh("rook");
        var groups = new InstanceGroups<Mesh, string>();
        groups.Add(pawn, "white", At(1));
        groups.Add(rook, "white", At(2));
        groups.Add(pawn, "black", At(3));
        groups.Add(pawn, "white", At(4));

        Assert.Equal(3, groups.Count);
        Assert.Equal(("pawn", "white", 2), (groups[0].Mesh.ToString(), groups[0].Look, groups[0].Count));
        // Transforms is read only up to Count, since the array may be longer than the copies
        // gathered this frame.
        Assert.Equal([1f, 4f], groups[0].Transforms.Take(groups[0].Count).Select(m => m.Translation.X));
        Assert.Equal(("rook", "white", 1), (groups[1].Mesh.ToString(), groups[1].Look, groups[1].Count));
        Assert.Equal(("pawn", "black", 1), (groups[2].Mesh.ToString(), groups[2].Look, groups[2].Count));
    }

    [Fact]
    public void Sorting_puts_each_groups_nearest_copies_first_and_the_groups_in_rank_order()
    {
        var pawn = new Mesh("pawn");
        var rook = new Mesh("rook");
        var ring = new Mesh("ring");
        var groups = new InstanceGroups<Mesh, int>();
        foreach (var (mesh, depth, rank) in new[] { (pawn, 9f, 0), (ring, 9f, 1), (pawn, 2f, 0), (ring, 2f, 1), (rook, 5f, 0), (pawn, 7f, 0), (rook, 1f, 0), (pawn, 2f, 0) })
            groups.Add(mesh, 0, At(depth), depth, rank);

        groups.SortFrontToBack();

        // Rank decides first: ring was added second but has rank 1 and comes last. Rook's nearest
        // copy is at 1 and pawn's at 2, yet pawn leads, so groups of equal rank are not ordered by
        // depth.
        Assert.Equal([pawn, rook, ring], Enumerable.Range(0, groups.Count).Select(g => groups[g].Mesh));
        Assert.Equal([2f, 2f, 7f, 9f], groups[0].Transforms.Take(groups[0].Count).Select(m => m.Translation.X));
        Assert.Equal([1f, 5f], groups[1].Transforms.Take(groups[1].Count).Select(m => m.Translation.X));
        Assert.Equal([2f, 9f], groups[2].Transforms.Take(groups[2].Count).Select(m => m.Translation.X));
    }

    [Fact]
    public void A_frame_like_the_last_gathers_without_allocating_and_forgets_the_last_frames_copies()
    {
        var meshes = Enumerable.Range(0, 6).Select(i => new Mesh("m" + i)).ToArray();
        var groups = new InstanceGroups<Mesh, int>();
        void Frame(int copies)
        {
            groups.Clear();
            for (var i = 0; i < copies; i++) groups.Add(meshes[i % meshes.Length], i % 2, At(i), i);
            groups.SortFrontToBack();
        }

        // The first frame may allocate while the groups grow; only the second, with the same 60
        // copies in six groups of ten, must allocate nothing.
        Frame(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frame(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Frame(3);
        // Copies 0, 1 and 2 use three different meshes, so three groups of one remain; a count of
        // six would mean that emptied groups were still listed.
        Assert.Equal(3, groups.Count);
        Assert.All(Enumerable.Range(0, 3), g => Assert.Equal(1, groups[g].Count));
    }
}
