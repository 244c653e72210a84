using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>Put in a world before its battle scene is built: the battle is a training battle of this level.</summary>
public sealed record TrainingRequest(int Level);

/// <summary>
/// Training battles: the ranked battle against an easier computer, whose income lies between the practice's and
/// rank 0's, one level for each step. The player picks the level; a training battle costs no energy, pays and
/// takes no CP, gold or XP, and leaves no line in the history.
/// </summary>
public static class Training
{
    /// <summary>How many levels there are (1 to this).</summary>
    public static int Levels => BattleRuleSet.Standard.Ai.TrainingLevels();

    /// <summary>Whether the battle being fought in this world is a training battle.</summary>
    public static bool IsOn(World world) => world.Require<BattleSession>(typeof(Training)) is { Mode: BattleMode.Training, IsReplay: false };

    /// <summary>Whether the battle being fought in this world pays and costs nothing: the practice, a training battle or a daily challenge.</summary>
    public static bool IsFree(World world) => Practice.IsOn(world) || IsOn(world) || Daily.DailyPlay.IsOn(world);

    /// <summary>The computer's income per second (before the doubling) in <paramref name="level"/>.</summary>
    public static int IncomeOf(int level) => BattleRuleSet.Standard.Ai.TrainingIncomePerTick(level);

    /// <summary>Loads a training battle of <paramref name="level"/>; false when a load is already under way or was refused.</summary>
    public static bool Start(World world, int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, Levels);
        var loader = world.Require<LoadingPanel>(typeof(Training));
        if (loader.IsLoading) return false;
        world.Register(new TrainingRequest(level));
        if (loader.LoadScene(Tuning.Battle.GameScene, LoadingPanel.WayNone)) return true;
        world.Unregister(world.Get<TrainingRequest>());
        return false;
    }

    /// <summary>Takes the request out of the world as the battle scene is built: its level, or 0 when this battle is no training.</summary>
    internal static int Claim(World world)
    {
        // The request is there only when a training battle was asked for.
        if (world.TryGet<TrainingRequest>() is not { } request) return 0;
        world.Unregister(request);
        return request.Level;
    }
}
