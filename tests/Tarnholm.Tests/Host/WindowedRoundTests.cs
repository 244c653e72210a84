using System.Diagnostics;

namespace Tarnholm.Tests.Host;

/// <summary>
/// A newcomer's first round in the real window, driven by synthetic mouse and key input: the terms, guest play,
/// the menu with its login calendar, a battle, leaving it through the pause panel, the menu again, and quitting
/// by Esc. The points are the buttons' places at 1280 × 720 (two thirds of the 1920 × 1080 layout). The game
/// pauses when its window loses the focus, so it runs alone in its collection and takes the focus before
/// every input. Each step waits for what the game reports in its log (a scene loaded, a panel settled open or
/// gone), never for a fixed time, so a slow machine only makes the round slower.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class WindowedRoundTests
{
    [SkippableFact]
    public void A_newcomer_plays_a_round_and_quits()
    {
        Skip.IfNot(GameProcess.HasDisplay && HasXdotool(), "no display or no xdotool: run under xvfb-run to include the windowed round");
        var dir = GameProcess.TempDir();
        var log = Path.Combine(dir, "logs", "tarnholm.log");
        using var game = StartGame("--data-dir", dir, "--seed", "3", "--width", "1280", "--height", "720", "--no-msaa");
        try
        {
            var window = Xdotool("search", "--sync", "--name", "^Tarnholm$").Split('\n')[0].Trim();
            Assert.NotEmpty(window);
            WaitForLog(log, "awaiti geçti", game);
            WaitForLog(log, Open("EulaPanel"), game);

            Click(window, 793, 529); // accept the terms
            WaitForLog(log, Open("OpenBetaPanel"), game);
            Click(window, 640, 483); // close the early-access notice
            WaitForLog(log, Closed("OpenBetaPanel"), game);
            Click(window, 640, 532); // play as guest
            WaitForLog(log, "Scene 'Menu' loaded.", game);
            WaitForLog(log, Open(Calendar), game);
            Click(window, 1126, 207); // close the login calendar a new player is shown
            WaitForLog(log, Closed(Calendar), game);

            Click(window, 640, 573); // battle
            WaitForLog(log, "Scene 'Game' loaded.", game);

            Key(window, "Escape");
            WaitForLog(log, Open("PausePanel"), game);
            Click(window, 640, 440); // leave the battle
            WaitForLog(log, Open("Confirm"), game);
            Click(window, 753, 460); // yes: leaving a running battle costs CP
            WaitForLog(log, "Scene 'Menu' loaded.", game, occurrence: 2);
            WaitForLog(log, Open(Calendar), game, occurrence: 2);
            Click(window, 1126, 207); // the calendar again: today's day is still unclaimed
            WaitForLog(log, Closed(Calendar), game, occurrence: 2);

            Key(window, "Escape");
            WaitForLog(log, Open("Confirm"), game, occurrence: 2);
            Click(window, 753, 460); // quit
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not quit");
            Assert.Equal(0, game.ExitCode);
            var text = File.ReadAllText(log);
            Assert.DoesNotContain(" ERROR ", text, StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [SkippableTheory]
    [InlineData("asked to close", 0)]
    [InlineData("destroyed from outside", 0)]
    [InlineData("cut off from the display", 1)] // Xlib ends the process itself once the teardown is through
    public async Task Closing_the_window_mid_battle_tears_the_world_down_and_the_leave_penalty_is_in_the_record(string how, int exitCode)
    {
        Skip.IfNot(GameProcess.HasDisplay && HasXdotool(), "no display or no xdotool: run under xvfb-run to include the windowed round");
        var dir = GameProcess.TempDir();
        var log = Path.Combine(dir, "logs", "tarnholm.log");
        var paths = Platform.Storage.DataPaths.UnderRoot(dir);
        var userId = await SeedRememberedPlayer(paths, cp: 60);
        using var game = StartGame("--data-dir", dir, "--seed", "3", "--width", "1280", "--height", "720", "--no-msaa");
        try
        {
            var window = Xdotool("search", "--sync", "--name", "^Tarnholm$").Split('\n')[0].Trim();
            Assert.NotEmpty(window);
            WaitForLog(log, "Scene 'Menu' loaded.", game);
            WaitForLog(log, Open(Calendar), game);
            Click(window, 1126, 207); // close the login calendar
            WaitForLog(log, Closed(Calendar), game);
            Click(window, 640, 573); // battle
            WaitForLog(log, "Scene 'Game' loaded.", game);

            if (how == "asked to close") X11Close.Request(ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
            else if (how == "destroyed from outside") Xdotool("windowclose", window); // the window is gone before the game hears of it
            else Xdotool("windowkill", window); // the X server drops the game's connection
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end when its window was closed");
            Assert.Equal(exitCode, game.ExitCode);
            Assert.Contains(Game.GameShutdown.Ended, File.ReadAllText(log));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        await using var store = Platform.Cloud.SqliteCloudStore.Open(paths, new Platform.Services.MemoryLog());
        var record = System.Text.Json.Nodes.JsonNode.Parse((await store.GetJsonAsync($"users/{userId}"))!)!;
        Assert.Equal(60 - Game.Tuning.Progression.LeavePenalty, (int)record["rank"]!["cp"]!);
    }

    private const string Calendar = "WeeklyRewards";

    private static string Open(string panel) => Game.Menu.MenuPanel.OpenLine(panel);

    private static string Closed(string panel) => Game.Menu.MenuPanel.ClosedLine(panel);

    /// <summary>An e-mail account with some rank points whose login the game remembers, so it starts in the menu.</summary>
    private static async Task<string> SeedRememberedPlayer(Platform.Storage.DataPaths paths, int cp)
    {
        const string email = "ann@example.com", password = "password1";
        string id;
        await using (var store = Platform.Cloud.SqliteCloudStore.Open(paths, new Platform.Services.MemoryLog()))
        {
            id = (await store.CreateUserWithEmailAndPasswordAsync(email, password, "Ann")).UserId;
            await store.SetValueAsync($"users/{id}/rank", new System.Text.Json.Nodes.JsonObject { ["rankNumber"] = 0, ["cp"] = cp });
            store.SignOut();
        }

        var preferences = new Platform.Storage.JsonFilePreferences(paths.PreferencesFile, new Platform.Services.MemoryLog());
        preferences.SetInt(Game.Profile.EULA.PreferenceKey, 1);
        preferences.SetInt(Game.Profile.AuthenticationManager.RememberKey, 1);
        preferences.SetString(Game.Profile.AuthenticationManager.EmailKey, email);
        preferences.Save();
        new Platform.Storage.FileCredentialStore(paths, new Platform.Services.MemoryLog()).Set(Game.Profile.AuthenticationManager.PasswordKey, password);
        return id;
    }

    private static Process StartGame(params string[] args)
    {
        var alsa = Path.Combine(Path.GetTempPath(), "tarnholm-round-alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        return Process.Start(psi)!;
    }

    // The game polls the button state once a frame, so press and release are held apart; a one-call click
    // can land both in one frame and be lost. On a loaded machine a frame can take well over 50 ms, so the
    // button is held for several of them.
    private static void Click(string window, int x, int y)
    {
        Xdotool("windowfocus", "--sync", window);
        Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(200);
        Xdotool("mouseup", "1");
    }

    private static void Key(string window, string key)
    {
        Xdotool("windowfocus", "--sync", window);
        Xdotool("key", "--window", window, "--delay", "50", key);
    }

    private static void WaitForLog(string file, string line, Process game, int occurrence = 1)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(game.HasExited, "the game ended early");
            if (File.Exists(file))
            {
                string text;
                using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                using (var reader = new StreamReader(stream))
                {
                    text = reader.ReadToEnd();
                }

                var count = 0;
                for (var at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + 1, StringComparison.Ordinal)) count++;
                if (count >= occurrence) return;
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"the log never showed \"{line}\" ({occurrence}×)");
    }

    private static bool HasXdotool()
    {
        try
        {
            Xdotool("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output;
    }
}
