using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>Put in a world before its battle scene is built: the battle is the guided practice.</summary>
public sealed class PracticeRequest;

/// <summary>
/// The guided practice battle: free of energy, and it pays and takes no CP, gold or XP. The one thing it writes
/// to the player record is that it has been seen, so a first press of Battle brings it only once.
/// </summary>
public static class Practice
{
    /// <summary>Whether the battle being fought in this world is the practice.</summary>
    public static bool IsOn(World world) => world.Require<BattleSession>(typeof(Practice)) is { Mode: BattleMode.Practice, IsReplay: false };

    /// <summary>Loads the practice battle; false when a load is already under way or was refused.</summary>
    public static bool Start(World world)
    {
        var loader = world.Require<LoadingPanel>(typeof(Practice));
        if (loader.IsLoading) return false;
        world.Register(new PracticeRequest());
        if (loader.LoadScene(Tuning.Battle.GameScene, LoadingPanel.WayNone)) return true;
        world.Unregister(world.Get<PracticeRequest>());
        return false;
    }

    /// <summary>Takes the request out of the world as the battle scene is built: true when this battle is the practice.</summary>
    internal static bool Claim(World world)
    {
        // The request is there only when the practice was asked for.
        if (world.TryGet<PracticeRequest>() is not { } request) return false;
        world.Unregister(request);
        return true;
    }

    /// <summary>Marks the practice as seen in the record (once).</summary>
    internal static void MarkDone(World world)
    {
        if (world.Require<DatabaseManager>(typeof(Practice)) is { IsRecordLoaded: true } db && !db.PracticeDone) db.PracticeDone = true;
    }
}
