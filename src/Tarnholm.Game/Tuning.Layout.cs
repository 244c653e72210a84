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

        /// <summary>Which canvas draws over which: a scene's own screen, the shop over it, the gift boxes over the shop.</summary>
        public static class CanvasOrder
        {
            public const int Screen = 10;
            public const int Shop = 100;
            public const int GiftBoxes = 200;
        }

        /// <summary>The menu screen around its button columns: the top bar, the title, the battle button and the
        /// note that the game is working offline.</summary>
        public static class MenuScreen
        {
            public const float TopBarHeight = 130f;

            /// <summary>The gold line along the top bar's bottom edge.</summary>
            public const float TopBarLine = 2f;

            /// <summary>The counters' pills in the top bar (their widths are the top bar's to choose).</summary>
            public const float CounterHeight = 72f;

            /// <summary>The title and the tagline under it, hanging from the window's top.</summary>
            public static readonly Vector2 Title = new(1200, 150);
            public const float TitleTop = -190f;
            public static readonly Vector2 Tagline = new(1200, 50);
            public const float TaglineTop = -346f;

            /// <summary>The smallest type the title and the tagline are set in when the window is too narrow for them.</summary>
            public const float TitleMinSize = 60f;
            public const float TaglineMinSize = 20f;

            /// <summary>The battle button above the window's bottom edge, with its big label.</summary>
            public static readonly Vector2 BattleButton = new(560, 140);
            public const float BattleButtonBottom = 150f;
            public const float BattleLabelSize = 60f;

            /// <summary>The line under the battle button saying what a battle costs: an energy icon, then its text,
            /// the row's bottom left corner measured from the window's bottom middle.</summary>
            public static readonly Vector2 BattleCostRow = new(-128, 92);
            public const float BattleCostIcon = 36f;
            public static readonly Vector2 BattleCostText = new(300, 40);
            public const float BattleCostGap = 2f;

            /// <summary>The note under "Save progress", as wide as its button.</summary>
            public const float GuestNoteHeight = 32f;

            /// <summary>The offline note in the bottom-right corner, its dot and its text from its left end.</summary>
            public static readonly Vector2 OfflineNote = new(460, 48);
            public static readonly Vector2 OfflineNoteCorner = new(-32, 32);
            public const float OfflineNoteRadius = 22f;
            public const float OfflineNoteBorder = 2f;
            public const float OfflineDot = 14f;
            public const float OfflineDotLeft = 22f;
            public static readonly Vector2 OfflineText = new(400, 40);
            public const float OfflineTextLeft = 48f;
        }

        /// <summary>The form that links a guest to an e-mail: a note, then each field with its reason under it,
        /// down from the card's top; the message, the form's own reason and the button up from its bottom.</summary>
        public static class GuestLink
        {
            public static readonly Vector2 Card = new(900, 760);
            public static readonly Vector2 Note = new(760, 70);
            public const float NoteTop = -140f;
            public const float FieldsTop = -222f;
            public static readonly Vector2 Field = new(640, 76);

            /// <summary>From a field to its reason, and from a reason to the next field.</summary>
            public const float ReasonGap = 2f;
            public const float FieldGap = 6f;

            public static readonly Vector2 Message = new(720, 44);
            public const float MessageBottom = 140f;
            public const float ReasonBottom = 150f;
            public const float ButtonBottom = 36f;
        }

        /// <summary>How to play: the pages' tabs, and the practice button with its note under the pages.</summary>
        public static class HowToPlay
        {
            public static readonly Vector2 Card = new(1300, 800);
            public static readonly Vector2 Pages = new(1140, 520);
            public const float PagesDrop = -50f;
            public const float PageInset = 36f;
            public static readonly Vector2 PracticeButton = new(420, 84);
            public const float PracticeBottom = 36f;
            public static readonly Vector2 PracticeNote = new(900, 36);
            public const float PracticeNoteBottom = 126f;
        }

        /// <summary>The request for a rating: a row of stars over the text, and the two answers side by side.</summary>
        public static class RateAsk
        {
            public static readonly Vector2 Card = new(900, 520);
            public const int Stars = 5;
            public const float Star = 72f;
            public const float StarGap = 16f;
            public const float StarsRise = 40f;
            public static readonly Vector2 Text = new(760, 90);
            public const float TextRise = -60f;
            public const float AnswerGap = 40f;
            public const float AnswersBottom = 44f;
        }
    }
}
