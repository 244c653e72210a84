using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The battle's piece objects, made when the battle is set up and kept aside between the pieces they show: a
/// placement takes one of its kind and side and a removal gives it back, so a running battle makes no objects.
/// The kept ones are inactive (nothing draws, steps or finds them) under one holder. Kings are made and destroyed
/// as before: a fallen King ends the battle, and whoever holds one must see it gone.
/// </summary>
internal sealed class PieceViewPool
{
    private readonly World world;
    private readonly Transform holder;
    private readonly Stack<Piece>[] kept = new Stack<Piece>[12];

    public PieceViewPool(World world, Transform parent)
    {
        this.world = world;
        holder = new GameObject(world, "piece pool", parent).Transform;
        for (var i = 0; i < kept.Length; i++) kept[i] = new Stack<Piece>(16);
    }

    /// <summary>How many are kept aside now.</summary>
    public int Kept
    {
        get
        {
            var n = 0;
            for (var i = 0; i < kept.Length; i++) n += kept[i].Count;
            return n;
        }
    }

    /// <summary>Makes each side's <see cref="Tuning.Battle.PieceViewsMade"/>, started (their first use makes nothing either).</summary>
    public void Fill()
    {
        for (var side = 0; side < 2; side++)
        {
            for (var k = 0; k < Tuning.Battle.PieceViewsMade.Length; k++)
            {
                var kind = (PieceKind)k;
                var color = side == 0 ? PieceColor.white : PieceColor.black;
                var stack = kept[Slot(kind, color)];
                for (var n = 0; n < Tuning.Battle.PieceViewsMade[k]; n++)
                {
                    var obj = world.Instantiate(PieceTemplates.For(kind, color), holder);
                    world.StartNow(obj);
                    var piece = obj.GetComponent<Piece>()!;
                    Keep(piece);
                    stack.Push(piece);
                }
            }
        }
    }

    /// <summary>A piece object of the kind and side on <paramref name="cell"/>, a kept one when there is one.</summary>
    public Piece Take(PieceKind kind, PieceColor color, Transform cell, King? facing)
    {
        var stack = kept[Slot(kind, color)];
        if (kind == PieceKind.King || stack.Count == 0) return PiecePlacement.Place(world, PieceTemplates.For(kind, color), cell, facing);
        var piece = stack.Pop();
        PiecePlacement.PlaceAgain(piece, cell, facing);
        piece.Pooled = false;
        piece.GameObject.SetActive(true);
        piece.healthBar?.GetComponent<HealthCanvasRotation>()?.Reaim();
        return piece;
    }

    /// <summary>A removed piece's object: kept aside for the next of its kind (a King's is destroyed).</summary>
    public void Give(Piece piece)
    {
        if (piece is King || !piece.IsAlive)
        {
            Component.Destroy(piece.GameObject);
            return;
        }
        Keep(piece);
        kept[Slot((PieceKind)piece.id, piece.pieceColor)].Push(piece);
    }

    private void Keep(Piece piece)
    {
        piece.GameObject.SetActive(false);
        piece.State = null;
        piece.Pooled = true;
        piece.ResetForReuse();
        piece.Transform.SetParent(holder, worldPositionStays: false);
    }

    private static int Slot(PieceKind kind, PieceColor color) => (color == PieceColor.white ? 0 : 6) + (int)kind;
}
