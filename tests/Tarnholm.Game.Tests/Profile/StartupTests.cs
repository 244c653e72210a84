/*
 * Runs the game from its start-up scene and checks what a player meets on the way to the menu: the
 * cloud check, sign-in, version check, terms, network notice and push logging. Each test builds
 * its own GameWorld, brings it to the sign-in scene with ToSignIn and then advances frames by
 * hand. Work that takes an unknown number of frames is awaited with StepUntil, which fails the
 * test if its condition never holds. Outcomes are read from the active scene, the components found
 * in the world and the recorded log lines, opened addresses and preferences. Tests that prepare a
 * document or run twice pass in a folder of their own and delete it themselves, since a world
 * removes only a folder it made.
 */
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Profile;

public class StartupTests
{
    [Fact]
    public void The_start_up_scene_checks_the_cloud_then_opens_sign_in_with_its_services_kept()
    {
        using var game = new GameWorld();
        Assert.Equal(GameScenes.Startup, game.SceneName);
        // Pins the first two positions in the scene list, so a scene inserted ahead of them fails
        // here. The other scenes are looked up by name only, which leaves their order free.
        Assert.Equal(GameScenes.Startup, game.World.Scenes.GetByIndex(0).Name);
        Assert.Equal(GameScenes.Authentication, game.World.Scenes.GetByIndex(1).Name);
        Assert.All(new[] { GameScenes.Menu, GameScenes.Game, GameScenes.Inventory }, name => Assert.True(game.World.Scenes.Contains(name)));

        game.ToSignIn();

        var lines = game.Log.Entries.Select(e => e.Message).ToList();
        var done = lines.IndexOf(CloudSetup.AwaitDone);
        var passed = lines.IndexOf(Managers.AwaitPassed);
        // IndexOf gives -1 for a missing line, so with done at -1 and passed at 3 the comparison
        // alone would hold; the first half rules that out. On failure the whole log is printed,
        // which shows the order that did occur.
        Assert.True(done >= 0 && passed > done, string.Join(" | ", lines));
        // Looked up after the scene change, so finding them shows that the services are there in
        // the sign-in scene.
        Assert.NotNull(game.World.TryGet<AuthenticationManager>());
        Assert.NotNull(game.World.TryGet<DatabaseManager>());
        Assert.NotNull(game.World.TryGet<NetworkClock>());
        Assert.NotNull(game.World.TryGet<LoadingPanel>());
        Assert.True(game.Analytics.CollectionEnabled);

        // The services were handed over: a guest reaches the menu behind the loader.
        game.Click(game.Get<AuthUI>().guestButton);
        // Reaching the menu also ends this wait, because a quick load could finish without the
        // loader being seen between two frames.
        game.StepUntil(() => game.World.TryGet<LoadingPanel>() is { IsLoading: true } || game.SceneName == GameScenes.Menu);
        game.StepUntil(() => game.SceneName == GameScenes.Menu);
        Assert.NotNull(game.World.TryGet<MenuUI>());
    }

    [Fact]
    public void A_store_that_is_not_available_still_leads_to_sign_in_and_every_button_answers()
    {
        // ToSignIn must still succeed here: a failed cloud check is logged as an error but does
        // not hold the start-up back.
        using var game = new GameWorld(cloudFails: true).ToSignIn();
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(CloudSetup.DependencyError, StringComparison.Ordinal));
        Assert.True(game.Log.Contains(Managers.AwaitPassed));

        var screen = game.Get<AuthUI>();
        game.Click(screen.guestButton);
        // Waits for any text and compares it afterwards, so a wrong message shows up as a
        // difference instead of a timeout.
        game.StepUntil(() => screen.loginMessage.Value.Length > 0);
        Assert.Equal(AuthenticationManager.GuestSignInFailed, screen.loginMessage.Value);
        Assert.Equal(Look.Failure, screen.loginMessage.Color);
        Assert.True(screen.guestButton.Interactable);

        game.Type(screen.loginEmailInputField, "player@example.com");
        game.Type(screen.loginPasswordInputField, "secret-pw");
        game.Click(screen.loginButton);
        // Waits for the exact text, because the label may still hold the guest failure, and a wait
        // for any text could then end at once.
        game.StepUntil(() => screen.loginMessage.Value == AuthenticationManager.LoginFailed);
        Assert.True(screen.loginButton.Interactable);
        Assert.Equal(GameScenes.Authentication, game.SceneName);
    }

    /// <summary>
    /// Versions are compared as exact text: "1.2" matches neither "1.2.0" nor "1.2 " with its
    /// trailing space. Extra properties are ignored. Broken JSON, a list of the wrong type and a
    /// missing list all count as Unreadable, not Refused.
    /// </summary>
    [Theory]
    [InlineData("1.2", "{\"allowedVersions\": [\"1.2.0\", \"1.3\"]}", VersionCheckResult.Refused)]
    [InlineData("1.2", "{\"allowedVersions\": [\"1.1\", \"1.2\"], \"note\": \"ignored\"}", VersionCheckResult.Allowed)]
    [InlineData("1.2", "{\"allowedVersions\": [\"1.2 \"]}", VersionCheckResult.Refused)]
    [InlineData("1.2", "{not json", VersionCheckResult.Unreadable)]
    [InlineData("1.2", "{\"allowedVersions\": 5}", VersionCheckResult.Unreadable)]
    [InlineData("1.2", "{\"other\": []}", VersionCheckResult.Unreadable)]
    public void The_version_check_reads_the_allowed_list_from_a_file_address(string version, string document, VersionCheckResult expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Written before the world exists, because the check starts without being asked once the
        // sign-in scene is reached.
        File.WriteAllText(Path.Combine(folder, "versions.json"), document);
        using var game = new GameWorld(folder, allowedVersionsUrl: "file:versions.json", version: version).ToSignIn();
        var check = game.Get<AuthUI>().World.FindObjectOfType<VersionController>()!;
        game.StepUntil(() => check.Result != VersionCheckResult.Running);

        Assert.Equal(expected, check.Result);
        // The panel opens for Refused alone and the up-to-date line is logged for Allowed alone,
        // so an Unreadable document leads to neither.
        Assert.Equal(expected == VersionCheckResult.Refused, check.updatePanel.IsOpen);
        Assert.Equal(expected == VersionCheckResult.Allowed, game.Log.Contains(VersionController.UpToDate));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void An_unreachable_document_is_logged_and_the_player_goes_on()
    {
        using var game = new GameWorld(allowedVersionsUrl: "file:missing-versions.json").ToSignIn();
        var check = game.World.FindObjectOfType<VersionController>()!;
        game.StepUntil(() => check.Result != VersionCheckResult.Running);

        // A missing file is Unreachable, which is kept apart from Unreadable, where a document was
        // found but made no sense.
        Assert.Equal(VersionCheckResult.Unreachable, check.Result);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(VersionController.CheckFailed, StringComparison.Ordinal));
        Assert.False(check.updatePanel.IsOpen);
        game.Click(game.Get<AuthUI>().guestButton);
        game.StepUntil(() => game.SceneName == GameScenes.Menu);
    }

    [Fact]
    public void The_update_button_opens_the_game_page()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Lists only a version other than the one the world runs by default, so the check refuses
        // and the panel opens.
        File.WriteAllText(Path.Combine(folder, "versions.json"), "{\"allowedVersions\": [\"9.9\"]}");
        using var game = new GameWorld(folder, allowedVersionsUrl: "file:versions.json").ToSignIn();
        var check = game.World.FindObjectOfType<VersionController>()!;
        game.StepUntil(() => check.updatePanel.IsOpen);
        game.Steps(30);

        game.Click(game.World.Find("Update")!.GetComponent<Platform.UI.Button>()!);
        // Compares the whole list, so opening the page twice would fail as well.
        Assert.Equal(["https://tarnholm.example/"], game.Urls.Opened);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_terms_come_until_accepted_and_never_after()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        // The block disposes the first world before the second opens the same folder, so the
        // acceptance seen later can only come from what was stored.
        using (var first = new GameWorld(folder, acceptTerms: false).ToSignIn())
        {
            var eula = first.World.FindObjectOfType<EULA>()!;
            Assert.True(eula.eulaPanel.IsOpen);
            Assert.False(eula.eulaPanel.Dismissible);
            first.Tap(Platform.Input.Key.Escape);
            Assert.True(eula.eulaPanel.IsOpen);

            // OpenURL and Agree are called directly and not through a click, so the world has to
            // be made current first, as Run does for game code.
            first.World.MakeCurrent();
            eula.OpenURL();
            Assert.Equal(["https://tarnholm.example/terms"], first.Urls.Opened);
            eula.Agree();
            Assert.Equal(1, first.Preferences.GetInt(EULA.PreferenceKey));
            Assert.False(eula.eulaPanel.IsOpen);
            Assert.True(eula.openBetaPanel.IsOpen);
        }

        using var again = new GameWorld(folder, acceptTerms: false).ToSignIn();
        Assert.False(again.World.FindObjectOfType<EULA>()!.eulaPanel.IsOpen);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_network_notice_follows_reachability_from_the_next_frame()
    {
        using var game = new GameWorld().ToSignIn();
        var watcher = game.World.FindObjectOfType<InternetController>()!;
        Assert.False(watcher.errorNetworkPanel!.ActiveSelf);

        game.AppInfo.Reachability = InternetReachability.NotReachable;
        // One step is enough for the panel to follow the change in either direction, and a carrier
        // data connection counts as reachable.
        game.World.Step();
        Assert.True(watcher.errorNetworkPanel.ActiveSelf);

        game.AppInfo.Reachability = InternetReachability.ReachableViaCarrierDataNetwork;
        game.World.Step();
        Assert.False(watcher.errorNetworkPanel.ActiveSelf);
    }

    [Fact]
    public void Push_events_are_logged_without_the_token()
    {
        using var game = new GameWorld().ToSignIn();
        // No frame is stepped after the events are raised, so the handlers have to log straight
        // away.
        game.Push.RaiseTokenReceived("token-4f9a-secret");
        game.Push.RaiseMessageReceived("sender-17");

        Assert.True(game.Log.Contains(NotificationInit.TokenLine));
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("token-4f9a-secret", StringComparison.Ordinal));
        Assert.True(game.Log.Contains(NotificationInit.MessageLine + "sender-17"));
    }
}
