using System.Diagnostics;
using System.Globalization;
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
            if (options.ExportSounds is { } folder)
            {
                foreach (var f in SoundExport.ExportAll(folder)) Console.WriteLine(f);
                return 0;
            }

            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            var paths = DataPaths.FromOption(options.DataDir);
            var fileLog = new FileLog(paths.LogFile, echoToConsole: false);
            var log = new ConsoleLog(fileLog);
            var appInfo = new AppInfo(typeof(GameApp).Assembly);
            // The crash reporter logs to the file only: a crash prints its one line on standard error itself.
            using var crash = new FileCrashReporter(paths.CrashReportFolder, fileLog, appInfo.Version);
            crash.Install();
            log.Info($"Tarnholm {appInfo.Version} on {appInfo.OperatingSystem}");

            var settings = LayeredSettings.Load(null, log);
            var seed = options.Seed ?? Environment.TickCount;
            IAudioOutput audio = options.Headless ? new SilentAudioOutput() : new RaylibAudioOutput(log.Info);

            var preferences = new JsonFilePreferences(paths.PreferencesFile, log);
            var window = options.Headless ? null : new WindowControl(preferences);
            var services = new GameServices
            {
                Log = log,
                Preferences = preferences,
                Settings = settings,
                Analytics = new JsonLinesAnalytics(paths.AnalyticsFile, log),
                Audio = audio,
                Credentials = new FileCredentialStore(paths, log),
                Web = WebClient.FromSettings(settings),
                AppInfo = appInfo,
                UrlOpener = new SystemUrlOpener(log),
                Push = new LocalPushService(),
                CrashReporter = crash,
                CloudSetup = new SqliteCloudSetup(paths, log),
                Window = window,
            };

            var boot = new BootOptions(seed, options.Scene, options.Demo);
            return LoopGuard.Run(
                () => options.Headless ? RunHeadless(services, boot, options) : new WindowHost(options, services, boot, window!).Run(),
                crash,
                fileLog,
                Console.Error);
        }
        catch (UnknownSceneException ex)
        {
            throw new CommandLineException(ex.Message, ex);
        }
    }

    private static int RunHeadless(GameServices services, BootOptions boot, LaunchOptions options)
    {
        var seconds = options.Seconds ?? 10;
        var world = GameBoot.CreateWorld(services, boot);
        if (boot.Demo)
        {
            var result = Game.Battle.DemoRunner.RunHeadless(world, seconds);
            Console.WriteLine(result.Line);
            Console.WriteLine(result.StatsLine);
            return 0;
        }
        var steps = (long)Math.Round(seconds / Platform.Scene.World.FixedStep);
        var watch = Stopwatch.StartNew();
        for (long i = 0; i < steps; i++) world.Step();
        var wall = Math.Max(watch.Elapsed.TotalSeconds, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames={world.FrameCount} game_s={world.Time:0.##} speed={world.Time / wall:0}x"));
        return 0;
    }
}
