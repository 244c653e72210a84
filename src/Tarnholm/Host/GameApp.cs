/*
 * Turns the launch options into one run of the program and its exit code. The export options are
 * served first and return at once; otherwise the log and crash reporter come up, then settings and
 * services, and finally the headless or windowed loop runs under a guard. The store is closed
 * after that loop, whichever kind it was. Headless runs step the world as fast as they can, either
 * through the demo runner or for a fixed number of steps, and shut it down themselves. A stop
 * request is polled during the run and decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnholm.Contract;
using Tarnholm.Game;
using Tarnholm.Host.Audio;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;
using Tarnholm.Platform.Web;

namespace Tarnholm.Host;

/// <summary>The composition root: settings, services, the world, and the headless or windowed loop.</summary>
internal static class GameApp
{
    public static int Run(LaunchOptions options)
    {
        try
        {
            // Exports return before any data path, log or crash reporter is set up. If both export
            // options are given, only the sounds are written.
            if (options.ExportSounds is { } folder)
            {
                foreach (var f in SoundExport.ExportAll(folder)) Console.WriteLine(f);
                return 0;
            }

            if (options.ExportIcons is { } iconFolder)
            {
                foreach (var f in IconExport.ExportAll(iconFolder)) Console.WriteLine(f);
                return 0;
            }

            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            var paths = DataPaths.FromOption(options.DataDir);
            var fileLog = new FileLog(paths.LogFile, echoToConsole: false);
            var log = new ConsoleLog(fileLog);
            var appInfo = new AppInfo(typeof(GameApp).Assembly);
            // The crash reporter logs to the file only: a crash prints its one line on standard error itself.
            using var crash = new FileCrashReporter(paths.CrashReportFolder, fileLog, appInfo.FullVersion);
            crash.Install();
            log.Info($"Tarnholm {appInfo.FullVersion} on {appInfo.OperatingSystem}");

            // The command-line address goes in under the same key that CloudSetupFor reads, so the
            // choice of store needs no separate path for it.
            var overrides = new Dictionary<string, string>(StringComparer.Ordinal);
            if (options.CloudUrl is { } cloudUrl) overrides[SettingKeys.CloudUrl] = cloudUrl;
            var settings = LayeredSettings.Load(null, log, overrides);
            // Without a given seed the tick count is used, so runs differ from one another; pass a
            // seed to start from the same one again.
            var seed = options.Seed ?? Environment.TickCount;
            IAudioOutput audio = options.Headless ? new SilentAudioOutput() : new RaylibAudioOutput(log.Info);

            var preferences = new JsonFilePreferences(paths.PreferencesFile, log);
            var window = options.Headless ? null : new WindowControl(preferences);
            var credentials = new FileCredentialStore(paths, log);
            var services = new GameServices
            {
                Log = log,
                Preferences = preferences,
                Settings = settings,
                Analytics = new JsonLinesAnalytics(paths.AnalyticsFile, log),
                Audio = audio,
                Credentials = credentials,
                Web = WebClient.FromSettings(settings),
                AppInfo = appInfo,
                UrlOpener = new SystemUrlOpener(log),
                Push = new LocalPushService(),
                CrashReporter = crash,
                CloudSetup = CloudSetupFor(settings, paths, credentials, log),
                Window = window,
                TextMetrics = options.Headless ? null : new FontMetrics(),
                Clipboard = options.Headless ? null : new WindowClipboard(),
                Replays = new DiskFileFolder(paths.ReplayFolder),
            };

            var boot = new BootOptions(seed, options.Scene, options.Demo);
            using var stop = new StopSignals(GameShutdown.Budget);
            // The world is made inside this delegate, so a failure while building it also happens
            // under the guard. The window is null only in headless mode, which takes the other
            // branch, hence the null-forgiving mark.
            var code = LoopGuard.Run(
                () => options.Headless ? RunHeadless(services, boot, options, stop) : new WindowHost(options, services, window!, stop, () => GameLoop.Start(services, boot, options)).Run(),
                crash,
                fileLog,
                Console.Error);
            // After a normal end the store is closed already; after a crash it still finishes what was queued.
            GameShutdown.CloseStore(services, GameShutdown.Budget);
            return code;
        }
        catch (UnknownSceneException ex)
        {
            // Only the exception type changes: the message is kept and the first exception stays
            // attached as the inner one.
            throw new CommandLineException(ex.Message, ex);
        }
    }

    /// <summary>The embedded store, or the server named by the cloud.url setting when it is set.</summary>
    private static ICloudSetup CloudSetupFor(LayeredSettings settings, DataPaths paths, ICredentialStore credentials, ConsoleLog log)
    {
        // Trimming makes a setting of only spaces count as unset, which selects the embedded
        // store.
        var url = settings.GetString(SettingKeys.CloudUrl).Trim();
        if (url.Length == 0) return new SqliteCloudSetup(paths, log, new SqliteCloudOptions { ResetText = PasswordResetMail.Text });
        // A malformed address throws while the services are being built, before the loop starts,
        // rather than falling back to the embedded store.
        var server = CloudAddress.Parse(url, out var problem) ?? throw new ArgumentException($"the cloud.url setting {problem}");
        log.Info($"Server mode: accounts and the player record are kept on {server}");
        return new HttpCloudSetup(server, paths, credentials, log);
    }

    /// <summary>
    /// Writes the demo's replay to the --record path once the battle is over (or at once with
    /// <paramref name="stopNow"/>, ending the recording where the run stopped). False when it could not be written.
    /// </summary>
    public static bool WriteRecording(Platform.Scene.World world, string? path, bool stopNow)
    {
        // A run stopped before its battle began has no recorder: there is nothing to write.
        if (path is null || world.TryGet<Game.Battle.Replay.ReplayRecorder>() is not { } recorder) return true;
        // This has to come before Finished is read, since a battle still under way has no finished
        // replay. Without stopNow that case returns true with nothing written, so true means "no
        // failure", not "file exists".
        if (stopNow) recorder.StopRecording();
        if (recorder.Finished is not { } replay) return true;
        try
        {
            // The full path is taken first so that a bare file name resolves to the current
            // directory.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            // A missing folder is made owner-only, like every folder the game makes: a replay tells how its player plays.
            if (!string.IsNullOrEmpty(folder)) OwnerOnly.CreateFolder(folder);
            var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            // The create mode cannot be set on Windows, hence the check. Elsewhere a new file is
            // readable and writable by its owner only.
            if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(path, fileOptions)) stream.Write(replay.ToBytes());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tarnholm: could not write the replay to {path}: {ex.Message}");
            return false;
        }
    }

    private static int RunHeadless(GameServices services, BootOptions boot, LaunchOptions options, StopSignals stop)
    {
        var seconds = options.Seconds ?? 10;
        var world = GameBoot.CreateWorld(services, boot);
        if (boot.Demo)
        {
            var result = Game.Battle.DemoRunner.RunHeadless(world, seconds, () => stop.Requested);
            Console.WriteLine(result.Line);
            Console.WriteLine(result.StatsLine);
            // The recording is written before shutdown because the recorder is looked up in the
            // world.
            var written = WriteRecording(world, options.Record, stopNow: true);
            GameShutdown.Run(world, services);
            // A stop request's exit code wins over a failed write, which otherwise gives 1.
            return stop.Requested ? stop.ExitCode : written ? 0 : 1;
        }
        // Rounding keeps a quotient that lands just under a whole number from losing a step: with
        // a step of 0.02, 10 seconds should give 500, not 499.
        var steps = (long)Math.Round(seconds / Platform.Scene.World.FixedStep);
        var watch = Stopwatch.StartNew();
        for (long i = 0; i < steps && !stop.Requested; i++) world.Step();
        // The floor keeps the speed division finite when no measurable time has passed, as with
        // zero steps. Ten game seconds in 0.05 real seconds print as 200x.
        var wall = Math.Max(watch.Elapsed.TotalSeconds, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames={world.FrameCount} game_s={world.Time:0.##} speed={world.Time / wall:0}x"));
        GameShutdown.Run(world, services);
        return stop.Requested ? stop.ExitCode : 0;
    }
}
