namespace Tarnholm.Game.Battle;

/// <summary>Counts of one battle for the headless summary and the benchmark; no rule reads them.</summary>
public sealed class BattleStats
{
    public int Pieces { get; private set; }
    public int Kills { get; private set; }
    public int Promotions { get; private set; }

    internal void PiecePlaced() => Pieces++;
    internal void Killed() => Kills++;
    internal void Promoted() => Promotions++;
}
