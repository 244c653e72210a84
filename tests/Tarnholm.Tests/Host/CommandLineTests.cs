/*
 * Starts the game as a separate process and judges it from outside, by its exit code, its two
 * output streams and the files it leaves. Every test but the signal one goes through
 * GameProcess.Run, which takes a time limit and returns when the run is over; the signal test
 * starts the process itself because it has to act while the game is running. Runs that write data
 * get a temporary folder of their own, so no run sees another's log or saved state.
 */
namespace Tarnholm.Tests.Host;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, so classes that share this name do
/// not start their games at the same time.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class CommandLineTests
{
    /// <summary>
    /// Some rows fail on a value, such as -1, abc or ultra, and others on a combination: --seek is
    /// refused together with --headless, and --after when it is given alone.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "abc")]
    [InlineData("--bogus")]
    [InlineData("--after", "2")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("replay", "battle.replay", "--seek", "-1")]
    [InlineData("replay", "battle.replay", "--seconds", "0")]
    [InlineData("replay", "battle.replay", "--quality", "ultra")]
    [InlineData("replay", "battle.replay", "--headless", "--seek", "5")]
    public void Bad_options_print_one_error_line_and_the_usage_and_exit_2(params string[] args)
    {
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The error must be the first line on the error stream, so nothing else may be printed
        // there before it.
        Assert.StartsWith("tarnholm: ", lines[0]);
        Assert.Contains("usage:", err);
        Assert.DoesNotContain("   at ", err); // no stack trace
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output, _) = GameProcess.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, code);
        foreach (var o in new[] { "--data-dir", "--seed", "--scene", "--screenshot", "--after", "--seconds", "--headless", "--demo" })
            Assert.Contains(o, output);
    }

    [Fact]
    public void Version_names_the_build_as_the_log_does()
    {
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "--version");
        Assert.True(code == 0, err);
        var line = output.TrimEnd();
        // Accepts either a commit hash of 7 to 40 hex digits or the fixed words for a build made
        // without git.
        Assert.Matches(@"^Tarnholm \d+\.\d+\.\d+ \((commit [0-9a-f]{7,40}|built without git, commit unknown)\)$", line);

        // The log of a run starts with the same words, so a player's log and their --version agree.
        var dir = GameProcess.TempDir();
        var run = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--seconds", "1", "--data-dir", dir);
        Assert.True(run.Code == 0, run.Err);
        var first = File.ReadLines(Path.Combine(dir, "logs", "tarnholm.log")).First();
        // The trailing " on " makes sure that the whole version text is in the log line, followed
        // by more detail.
        Assert.Contains(line + " on ", first, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_run_prints_its_figures_as_the_last_line()
    {
        var dir = GameProcess.TempDir();
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--seconds", "30", "--data-dir", dir, "--seed", "3");
        Assert.True(code == 0, err);
        var last = output.TrimEnd().Split('\n')[^1];
        // Sixty steps per game second give 30 × 60 = 1800 frames however fast the machine is; only
        // the speed figure varies, so only its form is checked.
        Assert.Matches(@"^frames=1800 game_s=30 speed=\d+x$", last);
    }

    [Theory]
    [InlineData("Authentication")]
    [InlineData("Menu")]
    [InlineData("Inventory")]
    [InlineData("Game")]
    public void Every_scene_can_be_started_directly(string scene)
    {
        var dir = GameProcess.TempDir();
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--scene", scene, "--seconds", "5", "--data-dir", dir);
        Assert.True(code == 0, err);
        Assert.DoesNotContain("Unhandled", err);
        Assert.Matches(@"frames=300 game_s=5 speed=\d+x", output);
    }

    [Fact]
    public void A_time_answer_far_in_the_future_is_refused_and_the_game_runs_on()
    {
        var dir = GameProcess.TempDir();
        var time = Path.Combine(dir, "time.json");
        // This is the last second a DateTime can hold, so adding game time to it would overflow.
        // The "un-representable" looked for below is part of the message .NET gives in that case.
        File.WriteAllText(time, """{"datetime":"9999-12-31T23:59:59"}""");
        // The variable points the time service at the local file, so the answer is fixed and no
        // network is needed. 3000 game seconds make 180000 frames, long enough for a bad clock to
        // do harm.
        var (code, output, err) = GameProcess.Run(
            TimeSpan.FromSeconds(120),
            new Dictionary<string, string> { ["TARNHOLM_TIME_SERVICE_URL"] = "file:" + time },
            "--headless", "--scene", "Menu", "--seconds", "3000", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, err);
        Assert.DoesNotContain("un-representable", err);
        Assert.Matches(@"frames=180000 game_s=3000", output);
        Assert.Contains("outside the years 2000-2100", File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "data", "logs"))[0]));
    }

    [Fact]
    public void A_run_in_a_fresh_data_folder_leaves_everything_there_to_its_owner()
    {
        // Unix file modes do not exist on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // Neither "fresh" nor "data" exists, so the game has to create both, and the mode of the
        // parent is checked as well.
        var data = Path.Combine(GameProcess.TempDir(), "fresh", "data");
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--scene", "Menu", "--seconds", "5", "--data-dir", data);

        Assert.True(code == 0, err);
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories);
        Assert.Contains(Path.Combine(data, "cloud.db"), files);
        Assert.Contains(Path.Combine(data, "logs", "tarnholm.log"), files);
        // GetDirectories leaves out the folder it starts from, so data and its parent are added.
        // Folders must have mode 700, where the execute bit allows entering them, and files 600.
        foreach (var folder in Directory.GetDirectories(data, "*", SearchOption.AllDirectories).Append(data).Append(Path.GetDirectoryName(data)!))
            Assert.True(File.GetUnixFileMode(folder) == (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute), $"{folder}: {File.GetUnixFileMode(folder)}");
        foreach (var file in files)
            Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file}: {File.GetUnixFileMode(file)}");
    }

    /// <summary>
    /// The expected exit code is 128 plus the signal number, as Unix shells report it: 128 + 15 =
    /// 143 and 128 + 2 = 130.
    /// </summary>
    [Theory]
    [InlineData(15, 143)] // SIGTERM
    [InlineData(2, 130)] // SIGINT, as Ctrl+C sends
    public async Task A_stop_signal_ends_the_run_through_the_teardown_within_a_few_seconds(int signal, int exitCode)
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = GameProcess.TempDir();
        var log = Path.Combine(dir, "logs", "tarnholm.log");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The run is set to 100000 seconds so that it cannot end by itself before the signal
        // arrives.
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--scene", "Menu", "--seconds", "100000", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read from the start, because a full pipe that nobody empties would
        // block the game.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Waits until the log mentions the time service, which shows that the game is up; a
            // signal sent earlier could arrive before the game is ready to handle it. The loop
            // also gives up after 60 seconds or if the process ends.
            while (!(File.Exists(log) && ReadShared(log).Contains("time service", StringComparison.Ordinal)))
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the game never started stepping");
                Assert.False(game.HasExited, "the game ended early");
                Thread.Sleep(100);
            }

            Assert.Equal(0, Kill(game.Id, signal));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not stop");
            game.WaitForExit();
            Assert.Equal(exitCode, game.ExitCode);
            // .NET also reports 128 plus the signal number for a process that the signal killed
            // outright, so the exit code alone proves little. The closing log entry and the
            // printed figures show that the teardown ran.
            Assert.Contains(Game.GameShutdown.Ended, ReadShared(log));
            Assert.Matches(@"frames=\d+ game_s=", await output);
            Assert.DoesNotContain("   at ", await errors);
        }
        finally
        {
            // Reached with the game still running only when a check above failed; without this the
            // process would outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Process.Kill ends a process with SIGKILL on Unix, which cannot be caught, so the chosen
    /// signal is sent through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// The game may still have the log open for writing, so the share mode allows other writers,
    /// and also renaming or deleting the file, while it is read.
    /// </summary>
    private static string ReadShared(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
