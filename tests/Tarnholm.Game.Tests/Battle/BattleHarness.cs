using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>A battle scene booted the way the game boots it, on the stepped clock, with recording services.</summary>
internal sealed class BattleHarness : TestWorld
{
    public override World World { get; }
    public readonly GameManager Gm;
    public readonly MemoryAnalytics Analytics = new();
    public readonly RecordingAudioOutput Audio = new();
    public readonly MemoryPreferences Preferences;
    public readonly MemoryLog Log = new();

    /// <param name="withAi">False takes the AI out at once, for tests of the battle manager on its own.</param>
    /// <param name="silent">Sounds go to an output that keeps nothing (for counting the battle's own allocations).</param>
    public BattleHarness(bool demo = false, bool withAi = true, MemoryPreferences? preferences = null, bool silent = false)
    {
        Preferences = preferences ?? new MemoryPreferences();
        var services = new GameServices
        {
            Log = Log,
            Preferences = Preferences,
            Settings = LayeredSettings.Load(Path.Combine(Path.GetTempPath(), "tarnholm-no-such-settings.json"), Log, environment: _ => null),
            Analytics = Analytics,
            Audio = silent ? new SilentAudioOutput() : Audio,
        };
        World = GameBoot.CreateWorld(services, new BootOptions(7, GameScenes.Game, demo));
        Gm = World.Get<GameManager>();
        if (!withAi)
        {
            World.DestroyImmediate(Gm.aI!.GameObject);
            Gm.aI = null;
        }
    }

    public King WhiteKing => Gm.whiteKing!;
    public King BlackKing => Gm.blackKing!;
    public AI Ai => Gm.aI!;
    public GameUI Ui => Gm.gameUI!;
    public DatabaseManager Db => World.Get<DatabaseManager>();
    public LoadingPanel Loading => World.Get<LoadingPanel>();
    public BattleStats Stats => World.Get<BattleStats>();

    /// <summary>The cell index of a column (0 at −x) and a row (0 at −z).</summary>
    public static int Sq(int column, int row) => row * 8 + column;

    public Transform Cell(int index) => Gm.placeHolders!.GetChild(index);

    public Transform Cell(int column, int row) => Cell(Sq(column, row));

    /// <summary>Puts a piece on the board through the battle (free, as a lesson sets up its position).</summary>
    public T Place<T>(PieceColor color, int column, int row) where T : Piece =>
        (T)Put(Enum.Parse<PieceKind>(typeof(T).Name), color, Sq(column, row));

    /// <summary>As <see cref="Place{T}"/>; a King is put down as a further one, for layouts about Kings.</summary>
    public Piece Put(PieceKind kind, PieceColor color, int cell) =>
        Gm.ViewOf(kind == PieceKind.King ? Battle.Place(kind, color, cell) : Battle.Put(kind, color, cell))!;

    public BattleSim Battle => Gm.Battle;

    public void Step(double seconds) => World.StepSeconds(seconds);

    public void Frames(int n) => Steps(n);

    /// <summary>
    /// Steps until the condition holds (or the time limit passes) and returns the game time then. A battle runs on
    /// game time, so this one (not the frame count of the other worlds) is what a battle test calls.
    /// </summary>
    public double StepUntil(Func<bool> condition, double limitSeconds = 30)
    {
        var end = World.Time + limitSeconds;
        while (!condition())
        {
            if (World.Time > end) throw new TimeoutException($"condition not met within {limitSeconds} s of game time");
            World.Step();
        }
        return World.Time;
    }

    /// <summary>Runs the piece's search now, as its timed call would.</summary>
    public void Search(Piece piece) => Battle.Search(piece.State!);

    /// <summary>One hit on a piece, as a strike lands it; true exactly when it started the piece's death.</summary>
    public bool Hurt(Piece piece, float damage) => Battle.Wound(piece.State!, damage);

    /// <summary>Sets a piece's health as it stands.</summary>
    public static void SetHealth(Piece piece, float health) => piece.State!.Health = health;

    /// <summary>Counts <paramref name="attacker"/> among the pieces that have struck <paramref name="victim"/>.</summary>
    public static void StruckBy(Piece victim, params Piece[] attackers)
    {
        foreach (var a in attackers) victim.State!.enemies.Add(a.State!);
    }

    /// <summary>Starts <paramref name="mover"/>'s step onto <paramref name="victim"/>'s cell, as a kill does.</summary>
    public void Capture(Piece mover, Piece victim) => Battle.CaptureMove(mover.State!, victim.State!);

    /// <summary>Whether rays see the piece (it is neither dying nor stepping onto a cell).</summary>
    public static bool Seen(Piece piece) => piece.State!.ColliderOn;

    /// <summary>Ends the battle as the fall of <paramref name="king"/>'s King would.</summary>
    public void GameOver(PieceColor king) => Battle.GameOver(king);

    public int EffectCount(AudioCallers sound)
    {
        var n = 0;
        foreach (var e in Audio.Effects) if (e == sound) n++;
        return n;
    }

    public int EventCount(string name)
    {
        var n = 0;
        foreach (var e in Analytics.Events) if (e.Name == name) n++;
        return n;
    }
}
