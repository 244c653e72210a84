using Tarnholm.Platform.Scene;

namespace Tarnholm.Game;

/// <summary>
/// The one way a run of the game ends, whether the player quits, closes the window, or the system asks the
/// process to stop: the world is torn down through the normal life cycle (so a battle still running costs its
/// leave penalty, the day's scored attempt is sent as it stands, and what is written at the end of the
/// application is written), the preferences are saved,
/// then the store finishes its queued writes and closes. The whole of it is bounded, so a stuck store cannot
/// keep a closed window's process alive.
/// </summary>
public static class GameShutdown
{
    public const string Ended = "The run has ended: the world is torn down and the store is closed.";

    public static TimeSpan Budget => TimeSpan.FromSeconds(Tuning.Profile.ShutdownSeconds);

    /// <summary>Ends the run; false when the store did not finish within <paramref name="budget"/> (then it is logged).</summary>
    public static bool Run(World world, GameServices services, TimeSpan? budget = null)
    {
        var limit = budget ?? Budget;
        var log = services.Log;
        try
        {
            // The day's scored attempt cut short by closing the game goes to the server as it stands, as leaving it
            // from the pause panel does; it ends before the teardown takes the board apart.
            if (world.TryGet<Battle.GameManager>() is { gameActive: true, HasBattle: true } && world.TryGet<Battle.Replay.ReplayRecorder>() is not null)
            {
                world.MakeCurrent();
                Battle.Daily.DailyPlay.Left(world);
            }

            world.Shutdown();
        }
        catch (Exception ex)
        {
            // A component that fails on its way out must not keep the others, or the store, from finishing.
            services.CrashReporter?.Report(ex);
            log.Error($"Tearing the world down failed: {ex.Message}");
        }

        try
        {
            services.Preferences.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The preferences could not be saved at exit: {ex.Message}");
        }

        var closed = CloseStore(services, limit);
        if (closed)
        {
            log.Info(Ended);
        }

        return closed;
    }

    /// <summary>
    /// Lets the store finish its queued writes and closes it, within <paramref name="budget"/>; after a crash
    /// skipped the teardown this still keeps what was already written. Closing a closed store does nothing.
    /// </summary>
    public static bool CloseStore(GameServices services, TimeSpan budget)
    {
        if (services.CloudSetup is not IAsyncDisposable store)
        {
            return true;
        }

        var log = services.Log;
        try
        {
            if (store.DisposeAsync().AsTask().Wait(budget))
            {
                return true;
            }
        }
        catch (Exception ex)
        {
            log.Error($"The store could not be closed: {(ex as AggregateException)?.InnerException?.Message ?? ex.Message}");
            return false;
        }

        log.Error(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"The store did not finish its writes within {budget.TotalSeconds:0.#} s; the game exits without them."));
        return false;
    }
}
