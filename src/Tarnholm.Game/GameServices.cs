using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;
using Tarnholm.Platform.Web;

namespace Tarnholm.Game;

/// <summary>
/// Everything the game reaches outside itself, wired once by the composition root (or by a test) and
/// registered in the world. Game code never news up a service of its own.
/// </summary>
public sealed class GameServices
{
    public required ILog Log { get; init; }
    public required IPreferences Preferences { get; init; }
    public required ISettings Settings { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IAudioOutput Audio { get; init; }
    public ICredentialStore? Credentials { get; init; }
    public IWebClient? Web { get; init; }
    public IAppInfo? AppInfo { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public IPushService? Push { get; init; }
    public ICrashReporter? CrashReporter { get; init; }
    public ICloudSetup? CloudSetup { get; init; }

    /// <summary>Where finished battles are kept as replays; absent when nothing is to be kept (simulations, tests).</summary>
    public IFileFolder? Replays { get; init; }

    /// <summary>The desktop window; absent when the game runs headless.</summary>
    public IWindowControl? Window { get; init; }

    /// <summary>The window's font metrics; absent headless, where text is measured by an estimate.</summary>
    public Platform.UI.ITextMetrics? TextMetrics { get; init; }

    /// <summary>The system clipboard; absent headless.</summary>
    public Platform.UI.IClipboard? Clipboard { get; init; }

    /// <summary>Registers the services the engine's widgets look up in a world of their own (metrics, clipboard).</summary>
    public void RegisterWidgetServices(Platform.Scene.World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (TextMetrics is { } metrics) world.Register(metrics);
        if (Clipboard is { } clipboard) world.Register(clipboard);
    }

    /// <summary>
    /// The one real clock: its timestamps measure the real time that passes (the network clock adds it to the
    /// fetched time, the window turns it into fixed steps) and its local time is the device's wall clock, used
    /// when no time service answers. Tests hand in a fake one and move it exactly.
    /// </summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    public static GameServices Of(Platform.Scene.World world) => world.Require<GameServices>("GameServices.Of");
}
