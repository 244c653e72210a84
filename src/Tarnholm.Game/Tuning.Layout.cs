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

        /// <summary>
        /// The battle history: the chart's well under the title, the list's headings under it and a column of
        /// rows, each row a table of cells whose headings stand over them; the pager and the message at the bottom.
        /// </summary>
        public static class History
        {
            public static readonly Vector2 Card = new(1560, 1000);

            /// <summary>The chart and the rows keep this far in from the card's sides.</summary>
            public const float Margin = 50f;

            public const float WellTop = -150f;
            public const float WellHeight = 260f;
            public static readonly Vector2 Caption = new(700, 36);
            public static readonly Vector2 CaptionAt = new(24, -12);

            /// <summary>The colour key in the well's top-right corner: each swatch with its word, the two a gap apart.</summary>
            public static readonly Vector2 KeyAt = new(-24, -12);
            public const float KeySwatch = 18f;
            public const float KeySwatchRadius = 4f;
            public static readonly Vector2 KeyWord = new(70, 36);
            public const float KeyWordGap = 14f;
            public const float KeysGap = 24f;

            /// <summary>The ladder's highest and lowest values, left of the plot at its top and bottom.</summary>
            public static readonly Vector2 Scale = new(170, 30);
            public static readonly Vector2 HighAt = new(12, -54);
            public static readonly Vector2 LowAt = new(12, 18);

            /// <summary>The plot's corner from the well's bottom left, its height, and the room kept right of it.</summary>
            public static readonly Vector2 PlotAt = new(200, 18);
            public const float PlotHeight = 160f;
            public const float PlotRight = 30f;
            public const float Axis = 2f;

            /// <summary>A battle's bar fills this share of its slot; its dot sits a little into the bar's top.</summary>
            public const float BarShare = 0.56f;
            public const float BarRadius = 4f;
            public const float Dot = 12f;
            public const float DotSink = 4f;

            /// <summary>The lowest a dot stands (so a run at the bottom reads above the axis), and the room kept over the highest.</summary>
            public const float DotFloor = 22f;
            public const float DotHeadroom = 16f;

            /// <summary>From the well's bottom to the headings, and from the headings' top to the first row.</summary>
            public const float HeadGap = 20f;
            public const float HeadHeight = 30f;
            public const float RowsDrop = 36f;

            public const float RowHeight = 60f;
            public const float RowGap = 6f;
            public const float RowRadius = 14f;

            /// <summary>The cells of a row, left edge and width: result, date, length, CP, rank after, battle mode.</summary>
            public static readonly (float Left, float Width)[] Columns = [(20, 130), (190, 300), (510, 120), (650, 140), (810, 300), (1120, 150)];
            public const float CellHeight = 44f;
            public const float ResultRadius = 20f;

            /// <summary>The result's heading is wider than its pill, on the same middle.</summary>
            public const float ResultHeadWidth = 150f;

            /// <summary>"Watch" (or "No replay") at the row's right end.</summary>
            public static readonly Vector2 Watch = new(190, 56);
            public const float WatchRight = -12f;

            public static readonly Vector2 Empty = new(1100, 100);
            public const float EmptyDrop = 160f;

            /// <summary>The pager: the page count in the middle, the two arrows a fixed step either side of it.</summary>
            public const float PagerArrow = 64f;
            public const float PagerStep = 170f;
            public static readonly Vector2 PageCount = new(240, 64);
            public const float PagerBottom = 28f;

            public static readonly Vector2 Message = new(520, 44);
            public static readonly Vector2 MessageAt = new(-50, 40);
        }

        /// <summary>
        /// The settings: each tab's page holds boxes, and each box a heading over a column of lines (a switch with
        /// its icon and name, a volume slider, a label over a row of choices); the account's page has its rows of
        /// buttons.
        /// </summary>
        public static class SettingsPanel
        {
            public static readonly Vector2 Card = new(1400, 800);
            public static readonly Vector2 Pages = new(1300, 640);
            public const float PagesDrop = -70f;

            /// <summary>The version line left of the title, from the card's top left.</summary>
            public static readonly Vector2 About = new(460, 40);
            public static readonly Vector2 AboutAt = new(52, -52);

            /// <summary>The boxes: sound over feedback at the page's left, the keys at its right; the display's
            /// choices at the left, the board's shading at the right.</summary>
            public static readonly Vector2 SoundBox = new(560, 330);
            public static readonly Vector2 FeedbackBox = new(560, 170);
            public const float BoxGap = 20f;
            public static readonly Vector2 ControlsBox = new(720, 520);
            public static readonly Vector2 DisplayBox = new(760, 520);
            public static readonly Vector2 BoardBox = new(520, 170);

            public static readonly Vector2 Heading = new(480, 44);
            public static readonly Vector2 HeadingAt = new(28, -16);

            /// <summary>Where a box's first line starts below its top: the sound box's, and a one-switch box's.</summary>
            public const float SoundLinesTop = 62f;
            public const float SwitchLinesTop = 84f;

            /// <summary>A switch's line: its icon and name from the left, the switch from the right, tops on the line's top.</summary>
            public const float SwitchLine = 66f;
            public const float LineInset = 28f;
            public const float Glyph = 50f;
            public static readonly Vector2 LineLabel = new(300, 54);
            public const float LineLabelLeft = 96f;

            /// <summary>A volume's line: "Volume" under the switch's name, the slider after it and the percentage at the right.</summary>
            public const float VolumeLine = 68f;
            public static readonly Vector2 VolumeLabel = new(120, 44);
            public const float VolumeTextDrop = 4f;
            public static readonly Vector2 Slider = new(226, 32);
            public const float SliderLeft = 206f;
            public const float SliderDrop = 10f;
            public static readonly Vector2 VolumeValue = new(80, 44);

            /// <summary>The battle keys: the hint at the box's top right, then two columns of bindings (an action's name
            /// and its key's button), the message and the reset button up from the bottom.</summary>
            public static readonly Vector2 KeysHint = new(420, 40);
            public static readonly Vector2 KeysHintAt = new(-28, -18);
            public static readonly Vector2 KeysAt = new(28, -74);
            public const int KeysPerColumn = 5;
            public static readonly Vector2 KeyAction = new(200, 52);
            public static readonly Vector2 KeyButton = new(120, 52);
            public const float KeyRowGap = 14f;
            public const float KeyColumnGap = 26f;

            /// <summary>A key's button outline, thicker while it waits for the new key.</summary>
            public const float KeyBorder = 2f;
            public const float KeyBorderListening = 3f;
            public static readonly Vector2 KeysMessage = new(660, 40);
            public const float KeysMessageBottom = 92f;
            public static readonly Vector2 ResetKeys = new(340, 64);
            public const float ResetKeysBottom = 20f;

            /// <summary>The display box: each label over its row of choices, from the box's inner padding down.</summary>
            public const float DisplayLinesTop = 72f;
            public static readonly Vector2 ChoiceLabel = new(480, 44);
            public const float LabelGap = 8f;
            public const float ChoicesGap = 20f;
            public static readonly Vector2 QualityNote = new(680, 40);

            /// <summary>The account page: who is signed in, the rating and contact links under it; the message and
            /// Log out and Delete account up from the bottom, each row centred.</summary>
            public static readonly Vector2 AccountLine = new(1100, 50);
            public const float AccountLineTop = -10f;
            public static readonly Vector2 AccountButton = new(380, 84);
            public const float AccountButtonGap = 20f;
            public const float LinksTop = -90f;
            public static readonly Vector2 Message = new(1100, 44);
            public const float MessageBottom = 130f;
            public const float AccountButtonsBottom = 20f;
        }
    }
}
