namespace Tarnholm.Game.Battle.Daily;

/// <summary>The battle of a day's challenge: its seed, rank and modifier, as the server hands them out for the same day.</summary>
public static class DailyBattle
{
    public static BattleSetup Setup(DailyChallenge challenge) => new(challenge.Seed, challenge.Rank, Modifier: Modifier(challenge));

    /// <summary>The challenge's modifier; the shared table names only modifiers the battle knows (a test holds them together).</summary>
    public static BattleModifier Modifier(DailyChallenge challenge) =>
        BattleModifiers.TryParse(challenge.Modifier, out var modifier)
            ? modifier
            : throw new InvalidOperationException($"the daily challenge names a modifier the battle does not know: {challenge.Modifier}");
}
