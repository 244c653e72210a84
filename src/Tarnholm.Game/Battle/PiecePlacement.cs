using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>The standard placement every creator of a piece uses: a child of its cell, half size, turned to the opposing King.</summary>
public static class PiecePlacement
{
    public static Piece Place(World world, Template template, Transform cell, King? facing)
    {
        var obj = world.Instantiate(template, cell);
        Pose(obj.Transform, facing);
        return obj.GetComponent<Piece>() ?? throw new InvalidOperationException($"template '{template.Name}' makes no piece");
    }

    /// <summary>Puts a piece object kept aside (a pool's) on <paramref name="cell"/> as <see cref="Place"/> would a new one.</summary>
    public static void PlaceAgain(Piece piece, Transform cell, King? facing)
    {
        var t = piece.Transform;
        t.SetParent(cell, worldPositionStays: false);
        t.LocalRotation = Quaternion.Identity;
        Pose(t, facing);
    }

    private static void Pose(Transform t, King? facing)
    {
        t.LocalScale = new Vector3(Tuning.Board.PieceLocalScale);
        t.LocalPosition = new Vector3(0f, Tuning.Board.PieceLocalHeight, 0f);
        if (facing is not null && facing.IsAlive) FaceFlat(t, facing.Transform.Position);
    }

    /// <summary>Turns about the vertical axis only, so a piece stays upright whatever the heights.</summary>
    public static void FaceFlat(Transform t, Vector3 point)
    {
        var p = t.Position;
        t.LookAt(new Vector3(point.X, p.Y, point.Z));
    }
}
