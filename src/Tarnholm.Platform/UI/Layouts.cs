using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

/// <summary>Which way a stack runs: rows from the top down, or columns from the left (or the right) across.</summary>
public enum StackDirection { Down, Right, Left }

/// <summary>Where children sit across a stack, or where a stack's run or a grid's block sits in its box.</summary>
public enum LayoutAlign { Start, Center, End, Stretch }

/// <summary>Room kept inside a layout's edges, in reference units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float inset) => new(inset, inset, inset, inset);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>
/// The part of a stack and a grid that is the same: which children take part, when they are placed, and sizing
/// the box to its content. Every active child with a rect transform takes part, in child order; a switched-off
/// child leaves no gap. Children keep their own sizes (a stretched cross axis excepted). The layout places its
/// children when <see cref="Arrange"/> is called (builders call it once they have added the children, so the
/// rectangles are right before the first frame) and again after every frame's updates, so children switched on
/// or off, resized or added later move into place without a caller asking. Arranging writes only what changed.
/// </summary>
public abstract class LayoutGroup : Component, ILateUpdatable
{
    public Padding Padding { get; set; }

    /// <summary>When set, the box takes the size of its content (with the padding); its anchors should be one point.</summary>
    public bool FitContent { get; set; }

    public void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public abstract void Arrange();

    /// <summary>The children that take part, in order, gathered by <see cref="Gather"/>.</summary>
    protected List<RectTransform> Members { get; } = new();

    /// <summary>Gathers the children that take part into <see cref="Members"/>.</summary>
    protected void Gather()
    {
        Members.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rect) Members.Add(rect);
        }
    }

    protected RectTransform Box => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{GameObject.Name}'s layout needs a rect transform");

    protected static float Offset(LayoutAlign align, float room, float used) => align switch
    {
        LayoutAlign.Center => (room - used) * 0.5f,
        LayoutAlign.End => room - used,
        _ => 0f,
    };
}

/// <summary>
/// Places its children one after another down a column or along a row, <see cref="Spacing"/> apart inside the
/// padding: <see cref="Run"/> says where the whole run sits along the stack when it is shorter than the box, and
/// <see cref="Cross"/> where each child sits across it (or, with <see cref="LayoutAlign.Stretch"/>, that each
/// child spans the box's width or height less the padding).
/// </summary>
public sealed class StackLayout : LayoutGroup
{
    public StackDirection Direction { get; set; } = StackDirection.Down;

    public float Spacing { get; set; }

    public LayoutAlign Run { get; set; } = LayoutAlign.Start;

    public LayoutAlign Cross { get; set; } = LayoutAlign.Center;

    public override void Arrange()
    {
        var box = Box;
        Gather();
        var n = Members.Count;
        var down = Direction == StackDirection.Down;
        float length = 0f, thickness = 0f;
        for (var i = 0; i < n; i++)
        {
            var size = Members[i].SizeDelta;
            length += (down ? size.Y : size.X) + RoomAfter(Members[i]);
            if (Cross != LayoutAlign.Stretch) thickness = MathF.Max(thickness, down ? size.X : size.Y);
        }

        length += Spacing * Math.Max(0, n - 1);
        if (FitContent)
        {
            var fitted = down
                ? new Vector2(Cross == LayoutAlign.Stretch ? box.SizeDelta.X : thickness + Padding.Horizontal, length + Padding.Vertical)
                : new Vector2(length + Padding.Horizontal, Cross == LayoutAlign.Stretch ? box.SizeDelta.Y : thickness + Padding.Vertical);
            box.SizeDelta = fitted;
        }

        var room = box.RectSize;
        var along = (down ? Padding.Top : Direction == StackDirection.Right ? Padding.Left : Padding.Right)
            + Offset(Run, down ? room.Y - Padding.Vertical : room.X - Padding.Horizontal, length);
        for (var i = 0; i < n; i++)
        {
            var child = Members[i];
            var size = child.SizeDelta;
            if (down) PlaceInColumn(child, size, along);
            else PlaceInRow(child, size, along, Direction == StackDirection.Right);
            along += (down ? size.Y : size.X) + RoomAfter(child) + Spacing;
        }
    }

    private static float RoomAfter(RectTransform child) => child.GetComponent<LayoutGap>()?.After ?? 0f;

    private void PlaceInColumn(RectTransform child, Vector2 size, float fromTop)
    {
        if (Cross == LayoutAlign.Stretch)
        {
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(1f, 1f);
            child.Pivot = Centre;
            child.SizeDelta = new Vector2(-Padding.Horizontal, size.Y);
            child.AnchoredPosition = new Vector2((Padding.Left - Padding.Right) * 0.5f, -fromTop - size.Y * 0.5f);
            return;
        }

        var x = Cross switch { LayoutAlign.Start => 0f, LayoutAlign.End => 1f, _ => 0.5f };
        var inset = Cross switch { LayoutAlign.Start => Padding.Left, LayoutAlign.End => -Padding.Right, _ => (Padding.Left - Padding.Right) * 0.5f };
        child.AnchorMin = child.AnchorMax = new Vector2(x, 1f);
        child.Pivot = Centre;
        child.AnchoredPosition = new Vector2(inset + (0.5f - x) * size.X, -fromTop - size.Y * 0.5f);
    }

    private void PlaceInRow(RectTransform child, Vector2 size, float fromEdge, bool fromLeft)
    {
        var side = fromLeft ? 0f : 1f;
        var sign = fromLeft ? 1f : -1f;
        if (Cross == LayoutAlign.Stretch)
        {
            child.AnchorMin = new Vector2(side, 0f);
            child.AnchorMax = new Vector2(side, 1f);
            child.Pivot = Centre;
            child.SizeDelta = new Vector2(size.X, -Padding.Vertical);
            child.AnchoredPosition = new Vector2(sign * (fromEdge + size.X * 0.5f), (Padding.Bottom - Padding.Top) * 0.5f);
            return;
        }

        var y = Cross switch { LayoutAlign.Start => 1f, LayoutAlign.End => 0f, _ => 0.5f };
        var inset = Cross switch { LayoutAlign.Start => -Padding.Top, LayoutAlign.End => Padding.Bottom, _ => (Padding.Bottom - Padding.Top) * 0.5f };
        child.AnchorMin = child.AnchorMax = new Vector2(side, y);
        child.Pivot = Centre;
        child.AnchoredPosition = new Vector2(sign * (fromEdge + size.X * 0.5f), inset + (0.5f - y) * size.Y);
    }

    // Children are pinned by their centres, so a child that scales (a pulse, a press) grows about its middle.
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
}

/// <summary>
/// Places its children in cells of one size, <see cref="Columns"/> to a row, filling rows from the top left;
/// each child is centred in its cell. <see cref="Align"/> says where the block of cells sits across the box when
/// it is narrower, <see cref="RunAlign"/> where it sits up and down when it is shorter.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public int Columns { get; set; } = 1;

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public LayoutAlign Align { get; set; } = LayoutAlign.Center;

    public LayoutAlign RunAlign { get; set; } = LayoutAlign.Start;

    public override void Arrange()
    {
        if (Columns < 1) throw new InvalidOperationException($"{GameObject.Name}'s grid needs at least one column, not {Columns}");
        var box = Box;
        Gather();
        var n = Members.Count;
        var columns = Math.Min(Columns, Math.Max(1, n));
        var rows = (n + Columns - 1) / Columns;
        var block = new Vector2(
            columns * CellSize.X + Spacing.X * (columns - 1),
            rows * CellSize.Y + Spacing.Y * Math.Max(0, rows - 1));
        if (FitContent) box.SizeDelta = block + new Vector2(Padding.Horizontal, Padding.Vertical);

        var room = box.RectSize;
        var left = Padding.Left + Offset(Align, room.X - Padding.Horizontal, block.X);
        var top = Padding.Top + Offset(RunAlign, room.Y - Padding.Vertical, block.Y);
        for (var i = 0; i < n; i++)
        {
            var child = Members[i];
            var (row, column) = Math.DivRem(i, Columns);
            child.AnchorMin = child.AnchorMax = new Vector2(0f, 1f);
            child.Pivot = new Vector2(0.5f, 0.5f);
            child.AnchoredPosition = new Vector2(
                left + column * (CellSize.X + Spacing.X) + CellSize.X * 0.5f,
                -(top + row * (CellSize.Y + Spacing.Y) + CellSize.Y * 0.5f));
        }
    }
}

/// <summary>Extra room a stack leaves after this child (a caption hanging under a button, say).</summary>
public sealed class LayoutGap : Component
{
    public float After { get; set; }
}
