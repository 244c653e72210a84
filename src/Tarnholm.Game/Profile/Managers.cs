using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Profile;

/// <summary>
/// The start-up sequence: keeps the start-up object (and everything under it) for the whole run, waits for the
/// cloud check and then opens the sign-in scene, build position 1.
/// </summary>
public sealed class Managers : Component
{
    public const string AwaitPassed = "awaiti geçti";
    public const int SignInScenePosition = 1;

    /// <summary>The running sequence, for tests to wait on.</summary>
    public Task? Sequence { get; private set; }

    protected override void Start() => Sequence = Run();

    private async Task Run()
    {
        World.DontDestroyOnLoad(GameObject);
        var setup = GetComponent<CloudSetup>() ?? GetComponentInChildren<CloudSetup>(includeInactive: true);
        if (setup is not null)
        {
            await setup.Setup();
        }
        else
        {
            Require<GameServices>().Log.Error("The start-up object has no cloud set-up; the account services stay unset.");
        }

        Require<GameServices>().Log.Info(AwaitPassed);
        var asked = Require<BootOptions>().Scene;
        if (asked is not null && asked != World.Scenes.GetByIndex(0).Name && World.Scenes.Contains(asked))
        {
            // Started with --scene: open that scene (signed out unless the player signs in there).
            World.Scenes.LoadScene(asked);
        }
        else if (World.Scenes.SceneCountInBuildList > SignInScenePosition)
        {
            World.Scenes.LoadScene(SignInScenePosition);
        }
    }
}
