namespace Tarnholm.Game;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed = 0,
    BorderlessFullscreen = 1,
}

/// <summary>
/// How much the renderer draws: Low and Medium draw the 3D scene at fewer pixels than the window has and keep
/// blob shadows; High draws it at full size with real shadows; Auto picks from the graphics driver and the
/// frame times of the first seconds. Kept in the preferences as its number.
/// </summary>
public enum GraphicsQuality
{
    Auto = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}

/// <summary>The screen's size in pixels and its refresh rate, as the contact mail reports them.</summary>
public readonly record struct ScreenResolution(int Width, int Height, int RefreshRate)
{
    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} x {1} @ {2}Hz", Width, Height, RefreshRate);
}

/// <summary>
/// The window the game runs in, as far as the settings may change it. The host applies a change on its next
/// frame and keeps the window's own size and position in the preferences itself.
/// </summary>
public interface IWindowControl
{
    WindowMode Mode { get; set; }

    /// <summary>The quality the player chose (Auto included); the host applies a change on its next frame.</summary>
    GraphicsQuality Quality { get; set; }

    /// <summary>The level the renderer draws at now: the chosen one, or what Auto settled on.</summary>
    GraphicsQuality ActiveQuality { get; }

    /// <summary>The monitor's resolution and refresh rate (the window's own size while windowed).</summary>
    ScreenResolution Resolution { get; }
}
