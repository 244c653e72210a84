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

        /// <summary>The menu's right column: its buttons, where its top sits above the window's middle, and the room
        /// kept under "Save progress" for its note.</summary>
        public static readonly Vector2 RightButtonSize = new(360, 92);
        public const float RightColumnTop = 196f;
        public const float GuestNoteRoom = 40f;

        /// <summary>Room inside a settings box before its rows start.</summary>
        public const float InsetPadding = 32f;

        /// <summary>The settings' rows of choices: the window modes, and the interface sizes and graphics levels.</summary>
        public static readonly Vector2 WideChoiceSize = new(300, 64);
        public const float WideChoiceGap = 16f;
        public static readonly Vector2 ChoiceSize = new(146, 64);
        public const float ChoiceGap = 12f;

        /// <summary>The shop's weapons: six to a row in square cells, each card a little smaller than its cell.</summary>
        public const int ShopItemColumns = 6;
        public const float ShopItemCell = 158f;
        public const float ShopItemGap = 14f;
        public static readonly Platform.UI.Padding ShopItemPadding = new(11, 0, 1, 0);

        /// <summary>The shop's gold packages and gift boxes, each a row of cards centred in its tab.</summary>
        public static readonly Vector2 ShopGoldCard = new(300, 520);
        public const float ShopGoldCardGap = 25f;
        public static readonly Vector2 ShopGiftCard = new(460, 560);
        public const float ShopGiftCardGap = 40f;

        /// <summary>The result panel's ways out (restart, menu) and reward lines, each a centred row.</summary>
        public static readonly Vector2 ResultButton = new(310, 100);
        public const float ResultButtonGap = 20f;
        public static readonly Vector2 ResultRewardLine = new(340, 80);
        public const float ResultRewardGap = 40f;

        /// <summary>The login calendar's days: a row of cells, centred, a little below the window's middle.</summary>
        public static readonly Vector2 CalendarDay = new(190, 250);
        public const float CalendarDayGap = 20f;
        public const float CalendarRowDrop = -40f;
    }
}
