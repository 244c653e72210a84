using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarnholm.Game;
using Tarnholm.Host.Audio;
using Tarnholm.Host.Shaders;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.UI;
using static Raylib_cs.Raylib;

namespace Tarnholm.Host;

/// <summary>
/// The native window: feeds input to the game loop it pumps, hands it fixed steps as real time passes, draws the
/// layers it lists (3D scenes, then interfaces on top) and closes when it asks. With --screenshot it steps exactly
/// one fixed step per frame so the picture is reproducible.
/// </summary>
internal sealed class WindowHost(LaunchOptions options, GameServices services, WindowControl window, StopSignals stop, Func<IGameLoop> start)
{
    private const double FrameBudget = 1.0 / 60.0;

    public int Run()
    {
        if (options.Quality is { } forced) window.OverrideQuality(forced);
        var flags = ConfigFlags.ResizableWindow;
        // Multisampling costs a software rasteriser more than it shows (at 720p it took a third of High's frame), so
        // only High on a graphics card asks for it; the choice of the window's sampling is made once, when it opens.
        if (options.Msaa && window.Quality == GraphicsQuality.High && !GraphicsDriver.LikelySoftware()) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        var heapKept = NativeHeap.KeepFreedMemory();
        // Meshes and textures are generated while the window and its GL context come up.
        var rendererAssets = RendererAssets.BuildInBackground();
        var icon = new WindowIcon();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var (width, height) = window.OpeningSize(options.Width, options.Height, options.SizeGiven);
        InitWindow(width, height, "Tarnholm");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("tarnholm: could not open a window (is a display available? try xvfb-run -a)");
            return 1;
        }
        // Filled in once the world exists: the one teardown, run at most once however the run ends.
        Action endRun = () => { };
        XWindowLoss.Install(() =>
        {
            services.Log.Warn("The connection to the display was lost; the run ends as on a close before the process has to stop.");
            endRun();
        });
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(960, 540);
        window.Restore(options.SizeGiven);
        SetTargetFPS(0); // we pace frames ourselves so the work of each frame can be measured

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var fonts = new Fonts(assets);
        var renderer = new Renderer3D(fonts, rendererAssets.Take(), services.Log.Warn);
        var quality = new QualityPicker(window.Quality, GraphicsDriver.RendererName());
        services.Log.Info($"Graphics: {quality.RendererName}, quality {window.Quality}, drawing at {quality.Active}{(heapKept ? "" : ", freed memory handed back every frame")}");
        var scene = new SceneTarget();
        var ui = new UiRenderer(fonts);
        (services.TextMetrics as FontMetrics)?.Attach(fonts);
        var feeder = new InputFeeder();

        renderer.BoardOnly = options.BoardOnly;
        var game = start();
        endRun = game.Shutdown;
        var audio = services.Audio as RaylibAudioOutput;
        var steps = new FixedStepAccumulator(services.Time, World.FixedStep);
        var stats = new FrameStats();
        var frameWatch = new Stopwatch();
        var wall = Stopwatch.StartNew();
        var trace = options.FrameTrace is null ? null : new FrameTrace();
        var crowd = new PieceCount();
        // A seek is fought through before anything is measured: the figures start at the first frame after it.
        var measuring = false;
        int? piecesAtStart = null;
        var piecesMax = 0;
        var screenshotSteps = options.Screenshot is null ? -1 : (long)Math.Round(options.ScreenshotAfter / World.FixedStep);
        var exitCode = 0;

        while (!WindowShouldClose())
        {
            frameWatch.Restart();
            icon.ApplyWhenReady();
            trace?.BeginFrame();
            if (!measuring && game.Settled)
            {
                measuring = true;
                wall.Restart();
                stats.StartCpuClock();
            }
            game.BeginFrame();
            if (IsKeyPressed(KeyboardKey.F11)) window.ToggleMode();
            window.Apply();
            var shown = game.Shown;
            feeder.Feed(shown.Input);
            trace?.Mark(FrameTrace.Phase.Input);
            // A screenshot run steps whole fixed steps, fast-forwarding until the last second before the picture:
            // the world is the same whichever frames are drawn in between.
            var due = screenshotSteps >= 0 ? (screenshotSteps - shown.FrameCount > 60 && game.CanFastForward ? 12 : 1) : steps.TakeDueSteps();
            game.Step(due);
            audio?.Update();
            var pieces = crowd.Count(game.Counted);
            trace?.Mark(FrameTrace.Phase.Step);

            quality.Choose(window.Quality);
            window.ActiveQuality = quality.Active;
            BeginDrawing();
            var layers = game.Layers();
            if (layers.Count == 0 || !layers[0].Scene)
            {
                DrawBackground(GetScreenWidth(), GetScreenHeight());
                trace?.Mark(FrameTrace.Phase.Scene);
            }
            for (var i = 0; i < layers.Count; i++)
            {
                var layer = layers[i];
                if (layer.Scene)
                {
                    DrawScene(layer.World, renderer, quality, scene);
                    trace?.Mark(FrameTrace.Phase.Scene);
                }
                else
                {
                    ui.Draw(layer.World);
                }
            }
            trace?.Mark(FrameTrace.Phase.Interface);

            var done = false;
            if (screenshotSteps >= 0 && shown.FrameCount >= screenshotSteps)
            {
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                var ok = ExportImage(image, options.Screenshot!);
                UnloadImage(image);
                if (!ok)
                {
                    Console.Error.WriteLine($"tarnholm: could not write {options.Screenshot}");
                    exitCode = 1;
                }
                done = true;
            }
            EndDrawing();
            trace?.Mark(FrameTrace.Phase.Present);
            stats.Presented();
            var frameMs = frameWatch.Elapsed.TotalMilliseconds;
            if (measuring)
            {
                stats.Add(frameMs, wall.Elapsed - frameWatch.Elapsed);
                piecesAtStart ??= pieces;
                piecesMax = Math.Max(piecesMax, pieces);
            }
            trace?.EndFrame(frameMs, pieces, measuring);
            quality.Observe(frameMs);

            if (done) break;
            if (options.Seconds is { } limit && measuring && wall.Elapsed.TotalSeconds >= limit) break;
            if (game.WantsToClose) break;
            if (stop.Requested) break;
            if (XWindowLoss.Lost)
            {
                // Destroyed from outside: nothing can be shown any more, so the run ends as if it had been closed.
                services.Log.Warn($"The window was destroyed from outside ({XWindowLoss.FirstError}); the run ends as on a close.");
                break;
            }

            var spare = FrameBudget - frameWatch.Elapsed.TotalSeconds;
            if (spare > 0.001 && screenshotSteps < 0) WaitTime(spare);
        }

        game.Stop();
        if (options.Screenshot is null && !XWindowLoss.Lost) window.Remember();
        if (options.Seconds is not null)
        {
            var crowded = !game.WatchesReplay ? "" : FormattableString.Invariant($" pieces={piecesAtStart ?? 0} pieces_max={piecesMax}");
            Console.WriteLine(stats.Summary() + crowded);
        }
        if (trace is not null) WriteTrace(trace, options.FrameTrace!);
        // Closing the window, quitting and a stop signal all end the run the same way, the window still open
        // while the world goes (its last sounds and writes happen as on any scene change).
        endRun();
        if (stop.Requested) exitCode = stop.ExitCode;
        (services.Audio as IDisposable)?.Dispose();
        // GPU resources go before the window: freeing them after the GL context is gone crashes the driver.
        scene.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        CloseWindow();
        return exitCode;
    }

    private static void WriteTrace(FrameTrace trace, string path)
    {
        try
        {
            using var output = new StreamWriter(path);
            trace.WriteTo(output);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tarnholm: could not write the frame trace to {path}: {ex.Message}");
        }
    }

    /// <summary>
    /// The background and the 3D scene, at the share of the window's pixels the quality asks for (stretched over the
    /// window), then the bars and floating texts at full size so they stay sharp.
    /// </summary>
    private static void DrawScene(World world, Renderer3D renderer, QualityPicker quality, SceneTarget scene)
    {
        var scale = Renderer3D.HasCamera(world) ? quality.RenderScale(GetScreenWidth(), GetScreenHeight()) : 1f;
        renderer.RealShadows = quality.RealShadows;
        if (scale < 0.999f)
        {
            var (w, h) = scene.Begin(GetScreenWidth(), GetScreenHeight(), scale);
            DrawBackground(w, h);
            renderer.Draw(world, (float)world.UnscaledTime);
            scene.EndAndPresent();
        }
        else
        {
            DrawBackground(GetScreenWidth(), GetScreenHeight());
            renderer.Draw(world, (float)world.UnscaledTime);
        }
        renderer.DrawOverlays();
    }

    private static void DrawBackground(int width, int height)
    {
        ClearBackground(Color.Black);
        // The backdrop covers everything and is opaque: drawn without blending, a software rasteriser skips reading
        // back every pixel under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawRectangleGradientV(0, 0, width, height,
            ColorConversion.ToRaylib(MaterialPalette.BackgroundTop), ColorConversion.ToRaylib(MaterialPalette.BackgroundBottom));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
