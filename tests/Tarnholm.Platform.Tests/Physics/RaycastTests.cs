/*
 * Tests ray queries against capsule and box colliders, and the camera's conversion between screen
 * and world. Each test builds its own World, places objects on numbered layers and calls
 * Physics.Raycast with a start, a direction, a maximum distance and a layer mask. Distances are
 * worked out by hand from the shapes, so changing a position, radius or scale means changing the
 * expected numbers. Later steps in a test reuse the same world after moving or disabling
 * something, so their order matters.
 */
using System.Numerics;
using Tarnholm.Platform.Physics;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The centre is raised by 1, so a ray at height 1 along z crosses the middle and meets the
    /// surface 0.5 before the object's own z.
    /// </summary>
    private static GameObject Capsule(World w, string name, Vector3 at, int layer)
    {
        var o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 2f;
        c.Center = new Vector3(0, 1, 0);
        return o;
    }

    [Fact]
    public void Nearest_hit_under_the_mask_and_disabled_colliders_are_invisible()
    {
        var w = new World();
        var self = Capsule(w, "self", Vector3.Zero, 10);
        var near = Capsule(w, "near", new Vector3(0, 0, 4), 10);
        Capsule(w, "far", new Vector3(0, 0, 8), 10);
        Capsule(w, "other-layer", new Vector3(0, 0, 2), 9);

        // The direction has length 3, yet the distance must come out as 4 - 0.5 = 3.5, so it is
        // normalized first. The mask holds one bit per layer, which hides the closer capsule on
        // layer 9.
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ * 3, 20, 1 << 10, out var hit));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(3.5f, hit.Distance, 3); // near surface, and the ray's own start capsule is not reported
        Assert.NotEqual(self, hit.Collider.GameObject);

        near.GetComponent<CapsuleCollider>()!.Enabled = false;
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, 1 << 10, out hit));
        Assert.Equal("far", hit.Collider.Name);

        // The surface of "far" is at 8 - 0.5 = 7.5, so a ray of 7.4 stops just short of it.
        Assert.False(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 7.4f, 1 << 10, out _));
        // With both layer bits set, the capsule at z = 2 is hit at 1.5, ahead of "far".
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, (1 << 9) | (1 << 10), out hit));
        Assert.Equal("other-layer", hit.Collider.Name);
    }

    [Fact]
    public void Rays_reject_by_bounds_without_losing_moved_colliders_or_hits_at_the_very_end()
    {
        var w = new World();
        var target = Capsule(w, "target", new Vector3(0, 0, 4), 10);

        // An axis-aligned ray has a flat segment box; its end lands exactly on the near surface (3.5).
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 3.5f, 1 << 10, out var hit));
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.False(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 3.4f, 1 << 10, out _));

        // Moved sideways after the last ray: the old bounds must not hide it at the new place.
        target.Transform.Position = new Vector3(3, 0, 4);
        Assert.False(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20, 1 << 10, out _));
        Assert.True(w.Physics.Raycast(new Vector3(3, 1, 0), Vector3.UnitZ, 20, 1 << 10, out hit));
        Assert.Equal("target", hit.Collider.Name);

        // A diagonal ray passing beside the capsule's box misses; one through it hits.
        Assert.False(w.Physics.Raycast(new Vector3(0, 1, 0), new Vector3(1, 0, 3), 20, 1 << 10, out _));
        // The target at (3, 4) in x and z lies right on this direction, while the (1, 0, 3) ray
        // passes about 1.58 from its axis, well over the 0.5 radius.
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), new Vector3(3, 0, 4), 20, 1 << 10, out _));
    }

    [Fact]
    public void Boxes_follow_their_transform_and_scale()
    {
        var w = new World();
        var parent = w.CreateObject("board");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var cell = w.CreateObject("cell", parent.Transform);
        cell.Layer = 9;
        cell.Transform.LocalScale = new Vector3(2, 1, 2);
        // Size times scale gives a box 2 wide around the parent's x of 5, so it spans 4 to 6: 5.9
        // hits and 6.1 misses. Its top is at y = 0.1, so a ray from 10 travels 9.9.
        cell.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        Assert.True(w.Physics.Raycast(new Vector3(5.9f, 10, 0), -Vector3.UnitY, 20, 1 << 9, out var hit));
        Assert.Equal(9.9f, hit.Distance, 3);
        Assert.False(w.Physics.Raycast(new Vector3(6.1f, 10, 0), -Vector3.UnitY, 20, 1 << 9, out _));
        // Deactivating the parent must hide the child's collider too, though the child itself
        // isn't touched.
        parent.SetActive(false);
        Assert.False(w.Physics.Raycast(new Vector3(5.9f, 10, 0), -Vector3.UnitY, 20, 1 << 9, out _));
    }

    [Fact]
    public void Camera_ray_through_the_screen_centre_is_the_view_axis()
    {
        var w = new World();
        var cam = w.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 10, 10);
        cam.Transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();
        // Pixel (640, 360) is the middle of a 1280 by 720 screen, so the ray must run from (0, 10,
        // 10) towards the origin, with a y of about -0.707.
        var ray = camera.ScreenPointToRay(new Vector2(640, 360), new Vector2(1280, 720));
        Assert.Equal(Vector3.Normalize(new Vector3(0, -1, -1)).Y, ray.Direction.Y, 4);
        var right = camera.ScreenPointToRay(new Vector2(1280, 360), new Vector2(1280, 720));
        Assert.True(right.Direction.X > 0.1f); // right-handed: from +z looking at -z, +x is screen right
        // The opposite conversion has to agree on handedness: a point at x = 1 lands right of the
        // middle column, 640.
        var p = camera.WorldToScreenPoint(new Vector3(1, 0, 0), new Vector2(1280, 720));
        Assert.True(p.X > 640);
    }
}
