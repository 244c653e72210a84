/*
 * Turns the recording a BattleSim carries into a ReplayFile: the recording is stopped if still
 * open, its lists are rebuilt in the file's own entry types, and the battle's setup supplies seed,
 * rank and modifier.
 */
namespace Tarnholm.Simulation;

/// <summary>The replay file of a battle fought by the simulation alone, as the scene's recorder would write it.</summary>
public static class SimulatedReplay
{
    /// <summary>
    /// Can stop the battle's recording, so call it once the battle has run as far as the file
    /// should reach.
    /// </summary>
    public static ReplayFile Of(BattleSim battle, BattleMode mode, int cp, DateTime date, string gameVersion = "unknown")
    {
        var r = battle.Recording;
        // Comes first, so the lists and outcome below are read from a finished recording.
        if (!r.Finished) r.Stop(battle);
        var placements = new List<ReplayPlacement>(r.Placements.Count);
        foreach (var p in r.Placements) placements.Add(new ReplayPlacement(p.Frame, p.Phase, p.Kind, p.Cell));
        var pauses = new List<ReplayPause>(r.Pauses.Count);
        foreach (var p in r.Pauses) pauses.Add(new ReplayPause(p.Frame, p.Frames));
        var staged = new List<ReplayStaged>(r.Staged.Count);
        // After orders pieces among placements: in RecordedWhite, a piece with After 2 waits until
        // two placements are taken.
        foreach (var p in r.Staged) staged.Add(new ReplayStaged(p.Frame, p.Phase, p.After, p.Color, (int)p.Kind, p.Cell));
        // The training level is 0 outside Training, and AiRelease stays null when no release was
        // recorded.
        return new ReplayFile
        {
            GameVersion = gameVersion,
            Rules = RulesFingerprint.Current,
            Mode = mode,
            Date = date,
            Seed = battle.Setup.Seed,
            Rank = battle.Setup.Rank,
            Cp = cp,
            TrainingLevel = mode == BattleMode.Training ? battle.Setup.TrainingLevel : 0,
            Modifier = battle.Setup.Modifier,
            Placements = placements,
            Pauses = pauses,
            Staged = staged,
            AiRelease = r.AiRelease is { } a ? new ReplayMoment(a.Frame, a.Phase) : null,
            Outcome = new ReplayOutcome(r.Winner, r.EndFrame, r.Pieces, r.Kills, r.Promotions),
            Hashes = [.. r.Hashes],
        };
    }
}
