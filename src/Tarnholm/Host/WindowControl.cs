using Raylib_cs;
using Tarnholm.Game;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Storage;
using static Raylib_cs.Raylib;

namespace Tarnholm.Host;

/// <summary>
/// The window's mode, size and position: the game asks for a mode, this applies it between frames, and the
/// windowed size and position are kept in the preferences so the next start opens where the player left it.
/// </summary>
internal sealed class WindowControl(IPreferences preferences) : IWindowControl
{
    public const string ModeKey = "windowMode";
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";

    private const int MinWidth = 960;
    private const int MinHeight = 540;

    private WindowMode wanted = (WindowMode)Math.Clamp(preferences.GetInt(ModeKey), 0, 1);
    private GraphicsQuality quality = Settings.StoredQuality(preferences);
    private bool ready;

    public GraphicsQuality Quality
    {
        get => quality;
        set
        {
            quality = value;
            preferences.SetInt(Settings.GraphicsQualityKey, (int)value);
        }
    }

    /// <summary>Set by the host every frame from what its quality picker decided.</summary>
    public GraphicsQuality ActiveQuality { get; set; } = GraphicsQuality.Medium;

    /// <summary>A quality for this run only (the command line's), leaving the stored choice alone.</summary>
    public void OverrideQuality(GraphicsQuality value) => quality = value;

    public WindowMode Mode
    {
        get => wanted;
        set
        {
            wanted = value;
            preferences.SetInt(ModeKey, (int)value);
        }
    }

    public ScreenResolution Resolution
    {
        get
        {
            if (!ready) return default;
            var monitor = GetCurrentMonitor();
            return new ScreenResolution(GetMonitorWidth(monitor), GetMonitorHeight(monitor), GetMonitorRefreshRate(monitor));
        }
    }

    /// <summary>The size the window should open with: the remembered one unless the command line gave one.</summary>
    public (int Width, int Height) OpeningSize(int width, int height, bool sizeGiven)
    {
        if (sizeGiven || !preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey)) return (width, height);
        return (Math.Max(MinWidth, preferences.GetInt(WidthKey)), Math.Max(MinHeight, preferences.GetInt(HeightKey)));
    }

    /// <summary>
    /// After the window is open: back to the remembered place (when it is still on a monitor) and mode. A size
    /// remembered from a larger screen is fitted to this monitor, so the counters and Battle stay on it; a size
    /// the command line gave is taken as it is.
    /// </summary>
    public void Restore(bool sizeGiven)
    {
        ready = true;
        if (sizeGiven)
        {
            Apply();
            return;
        }

        var monitor = GetCurrentMonitor();
        var (mw, mh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var (w, h) = Fit(GetScreenWidth(), GetScreenHeight(), mw, mh);
        var resized = w != GetScreenWidth() || h != GetScreenHeight();
        if (resized) SetWindowSize(w, h);
        if (preferences.HasKey(XKey) && preferences.HasKey(YKey))
        {
            var x = preferences.GetInt(XKey);
            var y = preferences.GetInt(YKey);
            if (IsOnAMonitor(x, y) && !resized) SetWindowPosition(x, y);
        }
        if (resized)
        {
            var origin = GetMonitorPosition(monitor);
            SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        }

        Apply();
    }

    /// <summary>
    /// A window size that fits a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/>
    /// with room left for the desktop's panels and the window's title bar, keeping the window's shape; never
    /// below the smallest window unless the monitor itself is smaller. A size that fits is kept.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        var roomX = (int)(monitorWidth * WorkAreaShare);
        var roomY = (int)(monitorHeight * WorkAreaShare) - TitleBar;
        if (width <= roomX && height <= roomY) return (width, height);
        var scale = Math.Min(roomX / (double)width, roomY / (double)height);
        var w = (int)(width * scale);
        var h = (int)(height * scale);
        if (w < MinWidth || h < MinHeight)
        {
            // The smallest window, or the monitor's own size where even that does not fit.
            w = Math.Min(MinWidth, monitorWidth);
            h = Math.Min(MinHeight, monitorHeight);
        }
        return (w, h);
    }

    // The part of a monitor a window may take (the rest is left to panels and docks), and its title bar.
    private const double WorkAreaShare = 0.95;
    private const int TitleBar = 32;

    /// <summary>Called every frame: switches the mode when the game asked for another.</summary>
    public void Apply()
    {
        var borderless = IsWindowState(ConfigFlags.BorderlessWindowMode);
        var wantBorderless = wanted == WindowMode.BorderlessFullscreen;
        if (borderless == wantBorderless) return;
        if (!borderless) Remember();
        ToggleBorderlessWindowed();
    }

    public void ToggleMode() => Mode = wanted == WindowMode.Windowed ? WindowMode.BorderlessFullscreen : WindowMode.Windowed;

    /// <summary>Keeps the windowed size and position; a borderless window's are the monitor's and are not kept.</summary>
    public void Remember()
    {
        if (!ready || IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowMinimized()) return;
        var position = GetWindowPosition();
        preferences.SetInt(XKey, (int)position.X);
        preferences.SetInt(YKey, (int)position.Y);
        preferences.SetInt(WidthKey, GetScreenWidth());
        preferences.SetInt(HeightKey, GetScreenHeight());
    }

    private static bool IsOnAMonitor(int x, int y)
    {
        for (var m = 0; m < GetMonitorCount(); m++)
        {
            var origin = GetMonitorPosition(m);
            if (x >= origin.X - 100 && y >= origin.Y - 10 && x < origin.X + GetMonitorWidth(m) - 100 && y < origin.Y + GetMonitorHeight(m) - 100)
                return true;
        }

        return false;
    }
}
