using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Progression;

/// <summary>
/// A ranked battle on a server that checks battles starts only with the server's ticket: the loading screen says
/// "Starting the battle…" while the server spends the energy and hands out the battle's seed and rank, and the
/// battle loads once it has them. Without an answer (or refused) no battle starts, the screen says why and Back
/// returns to where the player was.
/// </summary>
public static class RankedStart
{
    public const string StartingText = "Starting the battle…";

    /// <summary>Asks the server for the battle; false when a load or another start is already under way.</summary>
    public static bool Begin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var db = world.Require<DatabaseManager>(typeof(RankedStart));
        var loader = world.Require<LoadingPanel>(typeof(RankedStart));
        return loader.LoadWhenReady(Tuning.Battle.GameScene, StartingText, go => db.StartRankedBattle((ticket, why) =>
        {
            if (ticket is not null) world.Register(new TicketSource(ticket));
            go(why);
        }));
    }
}
