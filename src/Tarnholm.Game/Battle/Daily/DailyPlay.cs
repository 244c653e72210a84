using System.Globalization;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Daily;

/// <summary>Put in a world before its battle scene is built: the battle is this day's challenge, scored under the ticket if one is given.</summary>
public sealed record DailyRequest(DailyChallenge Challenge, BattleTicket? Ticket);

/// <summary>A player's best win of a day's challenge on this computer: how fast the black King fell, the white King's health, the replay.</summary>
public sealed record DailyBest(string Day, double Seconds, float Health, string? Replay);

/// <summary>
/// The daily challenge's battles: the day's battle, the same for every player, free (no energy) and paying
/// nothing. With a server, the day's one scored attempt is fought under the day's ticket and its replay
/// submitted for the day's board; every other attempt is practice. This computer keeps the player's best win of
/// the day (with the local store, the only board there is).
/// </summary>
public static class DailyPlay
{
    public const string BestKey = "dailyBest";

    /// <summary>Whether the battle being fought in this world is a daily one.</summary>
    public static bool IsOn(World world) => world.Require<BattleSession>(typeof(DailyPlay)) is { Mode: BattleMode.Daily, IsReplay: false };

    /// <summary>Whether the battle being fought is the day's scored attempt (fought under the server's ticket).</summary>
    public static bool IsScored(World world) => world.Require<BattleSession>(typeof(DailyPlay)) is { Mode: BattleMode.Daily, IsReplay: false, Ticket: not null };

    /// <summary>Loads the day's battle (scored when <paramref name="ticket"/> is given); false when a load is under way or was refused.</summary>
    public static bool Start(World world, DailyChallenge challenge, BattleTicket? ticket)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        var loader = world.Require<LoadingPanel>(typeof(DailyPlay));
        if (loader.IsLoading) return false;
        var request = world.Register(new DailyRequest(challenge, ticket));
        var source = ticket is null ? null : world.Register(new TicketSource(ticket));
        if (loader.LoadScene(Tuning.Battle.GameScene, LoadingPanel.WayNone)) return true;
        world.Unregister(request);
        if (source is not null) world.Unregister(source);
        return false;
    }

    /// <summary>Takes the request out of the world as the battle scene is built: the day's challenge, or null when this battle is no daily one.</summary>
    internal static DailyRequest? Claim(World world)
    {
        // The request is there only when the day's battle was asked for.
        if (world.TryGet<DailyRequest>() is not { } request) return null;
        world.Unregister(request);
        return request;
    }

    /// <summary>
    /// A daily battle has ended with its replay (<paramref name="kept"/>: its name in the replays folder): a win
    /// better than the day's best so far becomes it, and a scored attempt goes to the server.
    /// </summary>
    public static void Finished(World world, ReplayFile file, string? kept)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!IsOn(world)) return;
        var session = world.Require<BattleSession>(typeof(DailyPlay));
        var gm = world.Require<GameManager>(typeof(DailyPlay));
        var stats = world.Require<BattleStats>(typeof(DailyPlay));
        if (file.Outcome.Winner == "white")
        {
            var preferences = world.Require<GameServices>(typeof(DailyPlay)).Preferences;
            Offer(preferences, new DailyBest(session.Daily!.DayText, stats.Duration, gm.whiteKing?.currentHealth ?? 0f, kept));
        }

        if (session.Ticket is { } ticket && world.Require<DatabaseManager>(typeof(DailyPlay)) is { ChecksBattles: true } db)
        {
            var ui = gm.gameUI;
            db.SubmitBattle(ticket, file.ToBytes(), check =>
            {
                if (ui is { IsAlive: true }) ui.Checked(check);
            });
        }
    }

    /// <summary>Whether this world's battle is the day's scored attempt, whose result screen waits for the server's verdict.</summary>
    /// <summary>A daily battle with no server to check it: the embedded store keeps the day's best on this computer.</summary>
    public static bool IsLocal(World world) => !world.Require<DatabaseManager>(typeof(DailyPlay)).ChecksBattles;

    public static bool AwaitsCheck(World world) => IsScored(world) && world.Require<DatabaseManager>(typeof(DailyPlay)).ChecksBattles;

    /// <summary>
    /// The player leaves the day's scored attempt before a King fell: its battle ends where it stands and goes to the
    /// server like a finished one, where it counts as the day's attempt, lost. A practice sends nothing.
    /// </summary>
    public static void Left(World world)
    {
        if (!IsScored(world) || world.Require<ReplayRecorder>(typeof(DailyPlay)) is not { Finished: null } recorder) return;
        recorder.StopRecording();
    }

    /// <summary>The best win of <paramref name="day"/> kept on this computer, or null.</summary>
    public static DailyBest? Best(Platform.Storage.IPreferences preferences, string day)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var parts = preferences.GetString(BestKey).Split(';');
        // Kept as day;seconds;health;replay. Anything else (another day, an older or damaged value) is no best.
        if (parts.Length != 4 || parts[0] != day) return null;
        var c = CultureInfo.InvariantCulture;
        if (!double.TryParse(parts[1], NumberStyles.Float, c, out var seconds) || !float.TryParse(parts[2], NumberStyles.Float, c, out var health)) return null;
        return new DailyBest(day, seconds, health, parts[3].Length == 0 ? null : parts[3]);
    }

    /// <summary>Keeps <paramref name="win"/> as its day's best if it beats the one kept; whether it did.</summary>
    public static bool Offer(Platform.Storage.IPreferences preferences, DailyBest win)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(win);
        if (Best(preferences, win.Day) is { } best && !DailyChallenge.Beats(win.Seconds, win.Health, best.Seconds, best.Health)) return false;
        preferences.SetString(BestKey, string.Create(CultureInfo.InvariantCulture, $"{win.Day};{win.Seconds:R};{win.Health:R};{win.Replay}"));
        preferences.Save();
        return true;
    }
}
