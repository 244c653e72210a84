/*
 * Checks that an asynchronous scene load advances with World.Step, swaps the old scene's objects
 * for the new one's and spares those marked with DontDestroyOnLoad. Scenes are registered as a
 * name with a build action, and an unregistered name is refused with an ArgumentException.
 */
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void Async_load_reports_progress_keeps_persistent_objects_and_replaces_the_rest()
    {
        var world = new World();
        world.Scenes.Add("Boot", w => w.CreateObject("boot-thing"));
        world.Scenes.Add("Menu", w => w.CreateObject("menu-thing"));
        world.Scenes.LoadNow("Boot");
        var keeper = world.CreateObject("managers");
        world.DontDestroyOnLoad(keeper);
        // Held from before the load, so its destruction can be checked afterwards.
        var bootThing = world.Find("boot-thing")!;

        var load = world.Scenes.LoadSceneAsync("Menu");
        var seen = new List<float>();
        while (!load.IsDone)
        {
            world.Step();
            seen.Add(load.Progress);
        }
        Assert.Equal(1f, seen[^1]);
        // At least three frames must pass, so a load that finishes in one go fails here.
        Assert.True(seen.Count > 2);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.True(bootThing.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(world.Find("menu-thing"));
        Assert.Equal("Menu", world.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Unknown_scene_names_are_refused()
    {
        var world = new World();
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("Nowhere"));
    }
}
