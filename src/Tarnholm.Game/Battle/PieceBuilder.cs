using System.Collections;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The player's builder. This part of it holds the prices, cooldowns and white templates and builds the free
/// queen of a promoted white pawn; the buttons and the drag onto the board come with the player's placement.
/// </summary>
public sealed class PieceBuilder : Component
{
    private static readonly WaitForSeconds QueenWait = new(Tuning.Strike.QueenBuildDelay);

    public int[] price = Tuning.Placement.Price.ToArray();
    public float[] time = Tuning.Placement.Time.ToArray();
    public Template?[] pieces = new Template?[5];
    public bool[] pieceActive = [true, true, true, true, true];

    public IEnumerator QueenBuild(Transform parent)
    {
        yield return QueenWait;
        var queen = pieces[(int)PieceKind.Queen];
        if (queen is null) yield break;
        PiecePlacement.Place(World, queen, parent, GameManager.instance.blackKing);
        AudioManager.instance.PlayAudio(AudioCallers.put);
    }
}
