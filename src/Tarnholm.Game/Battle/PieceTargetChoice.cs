namespace Tarnholm.Game.Battle;

/// <summary>
/// Target choice: defend the own King first, then attack the enemy King, then answer the own attackers, then
/// the nearest piece, then the weakest by full health, then list order. The helper lists are reused per piece.
/// </summary>
public abstract partial class Piece
{
    private readonly List<Piece> kingThreats = new(8);
    private readonly List<Piece> ownAttackers = new(8);
    private readonly List<Piece> closest = new(8);

    public Piece? ChooseTarget()
    {
        kingThreats.Clear();
        var kingEnemies = myKing?.enemies;
        if (kingEnemies is not null)
        {
            for (var i = 0; i < targetPieces.Count; i++)
            {
                if (kingEnemies.Contains(targetPieces[i])) kingThreats.Add(targetPieces[i]);
            }
        }
        if (kingThreats.Count == 1) return kingThreats[0];
        if (kingThreats.Count >= 2)
        {
            if (enemyKing is not null && kingThreats.Contains(enemyKing)) return enemyKing;
            return ChooseAmong(kingThreats);
        }

        if (enemyKing is not null && targetPieces.Contains(enemyKing)) return enemyKing;

        var attackers = ChooseTargetXEnemy();
        if (attackers.Count == 1) return attackers[0];
        return ChooseAmong(attackers.Count >= 2 ? attackers : targetPieces);
    }

    private Piece? ChooseAmong(List<Piece> list)
    {
        var near = ChooseClose(list);
        if (near.Count == 1) return near[0];
        return ChooseLowHealth(near);
    }

    /// <summary>The own attackers, in the order they first struck, that are also in reach.</summary>
    public List<Piece> ChooseTargetXEnemy()
    {
        ownAttackers.Clear();
        for (var i = 0; i < enemies.Count; i++)
        {
            if (targetPieces.Contains(enemies[i])) ownAttackers.Add(enemies[i]);
        }
        return ownAttackers;
    }

    /// <summary>
    /// The entries at the smallest distance, rounded to 0.1 with halves to even, so pieces on cells at the same
    /// board distance tie.
    /// </summary>
    public List<Piece> ChooseClose(List<Piece> list)
    {
        NullCheck(list);
        closest.Clear();
        if (list.Count == 0) return closest;
        var me = Transform.Position;
        var best = float.PositiveInfinity;
        for (var i = 0; i < list.Count; i++)
        {
            var d = RoundedDistance(me, list[i].Transform.Position);
            if (i == 0 || d < best)
            {
                closest.Clear();
                closest.Add(list[i]);
                best = d;
            }
            else if (d == best)
            {
                closest.Add(list[i]);
            }
        }
        return closest;
    }

    internal static float RoundedDistance(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        var d = System.Numerics.Vector3.Distance(a, b);
        return (float)Math.Round((double)d, 1, MidpointRounding.ToEven);
    }

    /// <summary>The first entry with the smallest full health, or none.</summary>
    public Piece? ChooseLowHealth(List<Piece> list)
    {
        NullCheck(list);
        if (list.Count == 0) return null;
        var choice = list[0];
        for (var i = 1; i < list.Count; i++)
        {
            if (list[i].health < choice.health) choice = list[i];
        }
        return choice;
    }

    /// <summary>Drops destroyed pieces in place, keeping the order of the rest.</summary>
    public static void NullCheck(List<Piece> list)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var p = list[r];
            if (!Exists(p)) continue;
            list[w++] = p;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
