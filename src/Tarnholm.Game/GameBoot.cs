using Tarnholm.Platform.Scene;

namespace Tarnholm.Game;

/// <summary>How a run of the game starts: which scene first, and whether the battle plays itself.</summary>
public sealed record BootOptions(int Seed, string? Scene = null, bool Demo = false)
{
    /// <summary>A recorded battle to play back: the world then opens on that battle.</summary>
    public ReplayFile? Replay { get; init; }

    /// <summary>The first battle is the guided practice (with <see cref="Demo"/>, the bot plays it).</summary>
    public bool Practice { get; init; }
}

/// <summary>Builds a world with the game's services and build list, and loads its first scene.</summary>
public static class GameBoot
{
    public static World CreateWorld(GameServices services, BootOptions options)
    {
        var world = new World(options.Seed);
        world.Register(services);
        services.RegisterWidgetServices(world);
        world.Register(options);
        GameScenes.Register(world);
        if (options.Replay is { } replay) world.Register(new Battle.Replay.ReplaySource(replay));
        else if (options.Practice) world.Register(new Battle.PracticeRequest());
        var first = options.Replay is not null ? GameScenes.Game : options.Scene ?? (options.Demo ? GameScenes.Game : GameScenes.First);
        if (!world.Scenes.Contains(first))
            throw new UnknownSceneException($"unknown scene '{first}'; scenes: {string.Join(", ", GameScenes.Names(world))}");
        // Every scene but the battle needs the start-up objects (accounts, record, clock, loader): those scenes are
        // reached through the start-up scene, which opens the asked-for scene instead of sign-in.
        world.Scenes.LoadNow(first == GameScenes.Game ? first : GameScenes.Startup);
        return world;
    }
}
