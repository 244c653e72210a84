using System.Collections;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The black side's builder. This part of it holds the AI's money, answers hits on the black King with a pawn
/// (or a bishop against a knight) on the cell next to the King toward the attacker, and builds the queen of a
/// promoted black pawn. Its income and build cycle come with the enemy AI proper.
/// </summary>
public sealed class AI : Component
{
    private static readonly WaitForSeconds DefenseWait = new(Tuning.Ai.DefenseDelay);
    private static readonly WaitForSeconds QueenWait = new(Tuning.Strike.QueenBuildDelay);

    public int money = Tuning.Ai.StartMoney;
    public int[] price = Tuning.Ai.Price.ToArray();
    public float[] time = Tuning.Ai.Time.ToArray();
    public Template?[] pieces = new Template?[5];
    public bool[] pieceActive = [true, true, true, true, true];
    private readonly WaitForSeconds?[] cooldownWaits = new WaitForSeconds?[5];

    public void DefenseWithPawn() => StartCoroutine(Defense((int)PieceKind.Pawn, knightOnly: false));

    public void DefenseWithBishop() => StartCoroutine(Defense((int)PieceKind.Bishop, knightOnly: true));

    private IEnumerator Defense(int kind, bool knightOnly)
    {
        yield return DefenseWait;
        var gm = GameManager.instance;
        var king = gm.blackKing;
        if (king is null || !king.IsAlive || king.enemies.Count == 0) yield break;
        var first = king.enemies[0];
        if (knightOnly && first.id != (int)PieceKind.Knight) yield break;
        var kingPos = king.Transform.Position;
        var toward = first.Transform.Position - kingPos;
        var d = toward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(toward);
        var origin = kingPos + Vector3.UnitY * Tuning.Ai.DefenseRayHeight + d * Tuning.Board.CellPitch;
        if (!World.Physics.Raycast(origin, -Vector3.UnitY, Tuning.Ai.DefenseRayReach, Tuning.Board.CellMask, out var hit)) yield break;
        var cell = hit.Transform;
        var template = pieces[kind];
        if (cell.ChildCount != 0 || money < price[kind] || !pieceActive[kind] || template is null) yield break;
        PiecePlacement.Place(World, template, cell, gm.whiteKing);
        money -= price[kind];
        ActiveAgain(kind);
    }

    public void ActiveAgain(int i) => StartCoroutine(Cooldown(i));

    private IEnumerator Cooldown(int i)
    {
        pieceActive[i] = false;
        // The cooldown is counted in whole milliseconds.
        var wait = cooldownWaits[i] ??= new WaitForSeconds((int)(time[i] * 1000f) / 1000f);
        yield return wait;
        pieceActive[i] = true;
    }

    public IEnumerator QueenBuild(Transform parent)
    {
        yield return QueenWait;
        var queen = pieces[(int)PieceKind.Queen];
        if (queen is null) yield break;
        PiecePlacement.Place(World, queen, parent, GameManager.instance.whiteKing);
        AudioManager.instance.PlayAudio(AudioCallers.put);
    }
}
