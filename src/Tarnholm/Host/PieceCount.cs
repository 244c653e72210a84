using Tarnholm.Game.Battle;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Host;

/// <summary>How many pieces stand on the board of a world (alive, not dying), for the frame figures of a crowded battle.</summary>
internal sealed class PieceCount
{
    private readonly List<Piece> found = new(64);

    public int Count(World? world)
    {
        if (world is null) return 0;
        found.Clear();
        world.FindObjectsOfType(found);
        var n = 0;
        foreach (var p in found)
        {
            if (p.IsActiveAndEnabled && !p.die) n++;
        }
        return n;
    }
}
