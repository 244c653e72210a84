namespace Tarnholm.Simulation;

/// <summary>
/// The name a replay gives the battle rules it was fought under: the fingerprint of the whole rules object. Two
/// games with the same fingerprint fight the same battle from the same seed and placements, whatever their versions.
/// </summary>
public static class RulesFingerprint
{
    // Before the rules were one object, builds named them by a hash of the battle's tuning tables. These are the
    // rules that were named so, number for number; once any of them changes, the old name no longer fits them.
    private static readonly Dictionary<string, string> EarlierNames = new(StringComparer.Ordinal)
    {
        ["50db1307"] = "eb08bca2",
    };

    public static string Current => BattleRuleSet.Standard.Fingerprint;

    /// <summary>Whether a replay recorded under <paramref name="recorded"/> was fought under this build's rules.</summary>
    public static bool Accepts(string recorded) =>
        string.Equals(recorded, Current, StringComparison.Ordinal) ||
        (EarlierNames.TryGetValue(Current, out var earlier) && string.Equals(recorded, earlier, StringComparison.Ordinal));

    /// <summary>Refuses a file whose battle this game cannot fight again (the format is checked when it is read).</summary>
    public static void Check(ReplayFile file)
    {
        if (!Accepts(file.Rules))
            throw new ReplayRefusedException($"replay from game version {file.GameVersion}, whose battle rules differ from this version's (rules {file.Rules}, here {Current})");
    }
}
