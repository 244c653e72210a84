using System.Numerics;

namespace Tarnholm.Game;

public static partial class Tuning
{
    /// <summary>Where the screens put things, in reference units of the 1920 × 1080 canvas.</summary>
    public static class Layout
    {
        /// <summary>The menu's left column of buttons: its distance from the window's edge, its buttons and their gap.</summary>
        public const float SideMargin = 48f;
        public static readonly Vector2 SideButtonSize = new(340, 92);
        public const float SideButtonGap = 18f;

        /// <summary>How far the column's middle sits below the window's middle, clear of the title above it.</summary>
        public const float SideColumnMiddle = -70f;
    }
}
