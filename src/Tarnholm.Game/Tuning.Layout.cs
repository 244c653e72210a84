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

        /// <summary>
        /// The result panel's frame in two columns: on the left the title (its ribbon bouncing in over the frame's top),
        /// the CP with the lowest rank's note under it, the rank, the rewards' row (or the check's note in its place,
        /// or a practice's note) and the row of ways out at the foot; on the right the battle's figures. Offsets are of
        /// centres from the frame's middle.
        /// </summary>
        public static class ResultPanel
        {
            public const float FrameDrop = -20f;
            public const float FrameRadius = 40f;
            public const float FrameBorder = 5f;
            public const float InnerRadius = 32f;
            public const float InnerInset = 14f;

            public const float LeftColumn = -340f;
            public static readonly Vector2 Title = new(720, 170);
            public const float TitleRadius = 30f;
            public const float TitleSize = 112f;
            public static readonly Vector2 Cp = new(660, 150);
            public const float CpRise = 150f;

            /// <summary>The CP's count, and the words that stand in its place: a practice's or the day's verdict, and
            /// the longer lines (checking, training).</summary>
            public const float CpSize = 120f;
            public const float VerdictSize = 72f;
            public const float WordsSize = 60f;
            public static readonly Vector2 FloorNote = new(420, 40);
            public const float FloorNoteRise = 84f;
            public const float FloorNoteSize = 32f;
            public static readonly Vector2 RankAt = new(LeftColumn - 10, -10);
            public static readonly Vector2 Rewards = new(720, 80);
            public const float RewardsRise = -168f;
            public static readonly Vector2 CheckNote = new(640, 110);
            public static readonly Vector2 PracticeNote = new(600, 200);
            public const float PracticeNoteRise = -40f;

            /// <summary>The ways out (restart, menu) and the reward lines, each a centred row; a line's icon at its left.</summary>
            public static readonly Vector2 Buttons = new(680, 110);
            public const float ButtonsBottom = 40f;
            public static readonly Vector2 Button = new(310, 100);
            public const float ButtonGap = 20f;
            public const float ButtonRadius = 26f;
            public const float ButtonIcon = 54f;
            public const float ButtonIconLeft = 36f;
            public const float ButtonCaptionShift = 28f;
            public static readonly Vector2 RewardLine = new(340, 80);
            public const float RewardGap = 40f;
            public const float RewardRadius = 22f;
            public const float RewardIcon = 60f;
            public const float RewardIconLeft = 16f;
            public const float RewardTextShift = 32f;
            public const float LineSize = 40f;

            public static readonly Vector2 StatsAt = new(350, -6);

            /// <summary>The battle's figures in the right column: the cause line, the table, the tip and the army chart
            /// down the column (offsets of centres from its middle); in the table and the chart the names keep this far
            /// in from the left edge and the last values from the right.</summary>
            public static class Stats
            {
                public static readonly Vector2 Panel = new(640, 700);
                public const float Inset = 20f;
                public const float Cause = 86f;
                public const float CauseTop = -4f;

                /// <summary>The table: the duration's line, the headings right under it, the rule with a little room on
                /// either side, then the figures' lines; the value columns end <see cref="Inset"/> and <c>-YouRight</c>
                /// from the right edge.</summary>
                public const float Table = 300f;
                public const float TableRise = 120f;
                public const float LinesTop = 10f;
                public const float LineGap = 2f;
                public const float RuleGap = 4f;
                public const float DurationLine = 36f;
                public static readonly Vector2 DurationName = new(240, 36);
                public const float FigureLine = 32f;
                public static readonly Vector2 FigureName = new(220, 32);
                public static readonly Vector2 Heading = new(170, 32);
                public static readonly Vector2 ValueCell = new(180, 32);
                public const float YouRight = -210f;

                /// <summary>The smallest a value is set in when it is wider than its cell (a long battle's pieces by kind).</summary>
                public const float ValueMinSize = 14f;

                public const float Tip = 88f;
                public const float TipInset = 16f;
                public const float TipRise = -76f;

                /// <summary>The chart: title and key this far below its top, start and end this far above its bottom.</summary>
                public const float Chart = 230f;
                public const float ChartRise = -235f;
                public const float ChartEdge = 8f;
                public const float ChartFoot = 6f;
                public static readonly Vector2 ChartTitle = new(400, 30);
                public static readonly Vector2 ChartEnd = new(200, 26);
                public static readonly Vector2 ChartStart = new(120, 26);
                public const float Plot = 130f;
                public const float PlotInset = 48f;
                public const float PlotRise = 2f;
                public const float ChartLine = 4f;
                public const float YouKeyRight = -150f;
                public static readonly Vector2 KeyWord = new(80, 30);
                public static readonly Vector2 Swatch = new(22, 6);
                public static readonly Vector2 SwatchAt = new(-88, -12);
                public const float SwatchRadius = 3f;
            }
        }

        /// <summary>
        /// The login calendar: its window with the title and the hint hanging from the top, the days a row of cells
        /// centred a little below the window's middle, the close button in the top-right corner; and the menu's daily
        /// gift button (its gift at the left, the advert's mark at the right). Offsets are of centres.
        /// </summary>
        public static class Calendar
        {
            public static readonly Vector2 Window = new(1560, 560);
            public static readonly Vector2 Title = new(1000, 80);
            public const float TitleDrop = -62f;
            public const float TitleSize = 52f;
            public static readonly Vector2 Hint = new(1200, 40);
            public const float HintDrop = -116f;
            public const float HintSize = 28f;
            public const float Close = 70f;
            public static readonly Vector2 CloseAt = new(-50, -50);
            public const float CloseGlyphInset = 16f;

            public static readonly Vector2 Day = new(190, 250);
            public const float DayGap = 20f;
            public const float RowDrop = -40f;
            public const float DayRadius = 20f;

            /// <summary>A day: its name from the top, the reward's icon on its glow a little above the middle, the amount
            /// from the bottom; the check over a claimed day; today's outline just outside the edge with its tag.</summary>
            public static readonly Vector2 DayLine = new(180, 44);
            public const float DayNameDrop = -32f;
            public const float DayNameSize = 30f;
            public const float DayGlow = 150f;
            public const float DayIcon = 100f;
            public const float DayIconRise = 5f;
            public const float DayAmountRise = 34f;
            public const float DayAmountSize = 28f;
            public const float Check = 110f;
            public const float TodayBorder = 5f;
            public const float TodayOutset = 4f;
            public static readonly Vector2 Tag = new(130, 36);
            public const float TagDrop = -6f;
            public const float TagRadius = 10f;
            public const float TagSize = 22f;

            public const float GiftIcon = 56f;
            public const float GiftIconLeft = 44f;
            public const float GiftLabelRoom = 70f;
            public const float GiftLabelShift = 30f;
            public const float AdvertMark = 36f;
            public const float AdvertMarkRight = -30f;
        }

        /// <summary>
        /// The level display in the menu's top bar: the badge with the level at the left (standing a little out of the
        /// pill), "LEVEL" over the XP bar right of it; the bar takes the pill's width less its two ends.
        /// </summary>
        public static class Level
        {
            public static readonly Vector2 Display = new(460, 110);
            public const float MinWidth = 290f;
            public const float Badge = 120f;
            public const float BadgeLeft = -5f;
            public const float BadgeNumberSize = 38f;
            public static readonly Vector2 Caption = new(300, 30);
            public const float CaptionRise = 24f;
            public const float CaptionSize = 24f;
            public const float TrackLeft = 125f;
            public const float TrackRight = 25f;
            public const float TrackHeight = 34f;
            public const float TrackRise = -16f;
            public const float TrackRadius = 16f;
            public const float XpSize = 22f;

            /// <summary>The level-up panel: the ribbon over the frame's top edge, the star under it, the line saying so,
            /// the row of the gold and gem rewards and Collect at the foot. The frame pops in and the star bounces after.</summary>
            public static class Up
            {
                public static readonly Vector2 Frame = new(820, 660);
                public const float FrameRadius = 36f;
                public const float FrameBorder = 5f;
                public static readonly Vector2 Ribbon = new(640, 130);
                public const float RibbonRise = 55f;
                public const float RibbonRadius = 24f;
                public const float TitleSize = 84f;
                public const float Star = 230f;
                public const float StarDrop = -40f;
                public const float StarNumberSize = 76f;
                public static readonly Vector2 Reached = new(760, 50);
                public const float ReachedRise = -10f;
                public const float ReachedSize = 34f;

                /// <summary>The rewards' row, its middle a little left of the frame's.</summary>
                public static readonly Vector2 RewardsAt = new(-20, -100);
                public const float RewardGap = 40f;
                public static readonly Vector2 Reward = new(300, 90);
                public const float RewardRadius = 20f;
                public const float RewardIcon = 70f;
                public const float RewardIconLeft = 14f;
                public static readonly Vector2 Amount = new(200, 80);
                public const float AmountLeft = 96f;
                public const float AmountSize = 46f;
                public static readonly Vector2 Collect = new(340, 96);
                public const float CollectBottom = 50f;

                public const float PopFrom = 0.6f;
                public const float PopSeconds = 0.45f;
                public const float StarSeconds = 0.7f;
                public const float StarDelay = 0.2f;
            }
        }

        /// <summary>
        /// The house advert's card: the badge and the close button with the countdown in the top corners, the crest
        /// between two weapons, the title, tagline and offer under them; up from the bottom Collect, the progress bar
        /// and the line saying how long is left. Offsets are of centres.
        /// </summary>
        public static class Advert
        {
            public static readonly Vector2 Card = new(1180, 700);
            public static readonly Vector2 BadgeCorner = new(40, -50);
            public const float BadgeWidth = 90f;
            public const float TestBadgeWidth = 250f;
            public const float BadgeHeight = 44f;
            public const float BadgeRadius = 10f;
            public const float BadgeSize = 24f;

            /// <summary>The corner's row from its top-right point: the close button, then the countdown's ring.</summary>
            public static readonly Vector2 CornerAt = new(-20, -20);
            public const float CornerButton = 76f;
            public const float CornerGap = 16f;
            public const float CloseGlyphInset = 18f;
            public const float RingWidth = 8f;
            public const float SecondsSize = 32f;

            public const float Crest = 150f;
            public const float CrestDrop = -150f;
            public const float Weapon = 110f;
            public const float WeaponStep = 170f;
            public const float WeaponDrop = -165f;

            /// <summary>The words' column from its top, below the crest.</summary>
            public const float WordsTop = -250f;
            public static readonly Vector2 Title = new(1000, 120);
            public const float TitleSize = 96f;
            public static readonly Vector2 Tagline = new(1060, 60);
            public const float TaglineSize = 36f;
            public static readonly Vector2 Offer = new(1060, 50);
            public const float OfferSize = 28f;

            public static readonly Vector2 Track = new(900, 16);
            public const float TrackRise = 150f;
            public static readonly Vector2 Status = new(700, 50);
            public const float StatusRise = 195f;
            public const float StatusSize = 32f;
            public static readonly Vector2 Collect = new(420, 84);
            public const float CollectRise = 72f;
        }

        /// <summary>
        /// An opened gift box: the title over the card and Collect under it, the same step from the window's middle;
        /// on the card the box at the left, the reward rising on its glow at the right with its amount under it, the
        /// box's name at the foot. Offsets are of centres from the window's middle.
        /// </summary>
        public static class GiftBox
        {
            public static readonly Vector2 Title = new(1000, 80);
            public const float TitleRise = 350f;
            public const float TitleSize = 56f;
            public static readonly Vector2 Collect = new(360, 88);
            public static readonly Vector2 Card = new(760, 560);
            public const float CardRadius = 32f;
            public const float Glow = 420f;
            public static readonly Vector2 GlowAt = new(90, 40);
            public const float Box = 200f;
            public static readonly Vector2 BoxAt = new(-230, 60);
            public const float Reward = 240f;
            public static readonly Vector2 RewardAt = new(90, 60);
            public static readonly Vector2 Amount = new(500, 90);
            public const float AmountDrop = -70f;
            public const float AmountSize = 64f;
            public static readonly Vector2 Name = new(600, 60);
            public const float NameBottom = 40f;
            public const float NameSize = 40f;

            /// <summary>Why a box waiting for the server has not opened, where the reward would rise.</summary>
            public static readonly Vector2 Note = new(380, 240);
            public static readonly Vector2 NoteAt = new(110, 60);
            public const float NoteSize = 34f;

            /// <summary>
            /// What the title, the card and Collect take around the window's middle, and the room kept free above and
            /// below it: the menu's top bar and a little more, so the title never lies over the bar.
            /// </summary>
            public static readonly Vector2 Extent = new(Title.X, 2 * TitleRise + Collect.Y);
            public const float Margin = MenuScreen.TopBarHeight + 10f;
        }

        /// <summary>Which canvas draws over which: a scene's own screen, the sign-in's gates over it, the shop, the gift
        /// boxes over the shop, and the loading screen over everything.</summary>
        public static class CanvasOrder
        {
            public const int Screen = 10;

            /// <summary>What lies over the battle's own interface: the practice guide and its caption, the training badge
            /// and the suggestion plate.</summary>
            public const int OverBattle = 20;
            public const int Gates = 50;
            public const int Shop = 100;

            /// <summary>The replay viewer's controls, in their own world over the replayed battle.</summary>
            public const int Replay = 300;
            public const int GiftBoxes = 200;
            public const int Loading = 1000;
            public const int Advert = 1000;
        }

        /// <summary>The loading screen: the crown over the title, the bar and its percentage under them (a refused load's
        /// reason in the bar's place, Back under it), the hint above the window's bottom. Offsets are of centres from
        /// the window's middle; the start-up's few frames show the title alone, a little lower.</summary>
        public static class Loading
        {
            public static readonly Vector2 Title = new(1400, 160);
            public const float TitleRise = 120f;
            public const float StartupTitleRise = 60f;
            public const float Crown = 96f;
            public const float CrownRise = 250f;
            public static readonly Vector2 Bar = new(900, 34);
            public const float BarRise = -60f;
            public static readonly Vector2 Percent = new(300, 40);
            public const float PercentRise = -112f;
            public static readonly Vector2 Hint = new(1500, 60);
            public const float HintBottom = 120f;
            public static readonly Vector2 Status = new(1100, 120);
            public const float BackRise = -200f;
        }

        /// <summary>The gates before the sign-in: the welcome with its terms, the early-access note, the update notice
        /// (each a text a little above the card's middle over its answers) and the offline banner at the window's top.</summary>
        public static class Gates
        {
            public static readonly Vector2 Welcome = new(1100, 720);
            public static readonly Vector2 WelcomeText = new(940, 220);
            public const float WelcomeTextRise = 60f;
            public const float WelcomeButtonsBottom = 60f;
            public static readonly Vector2 EarlyAccess = new(1000, 560);
            public static readonly Vector2 EarlyAccessText = new(860, 200);
            public const float EarlyAccessButtonBottom = 50f;
            public static readonly Vector2 Update = new(900, 520);
            public static readonly Vector2 UpdateText = new(760, 160);
            public const float UpdateButtonsBottom = 44f;
            public const float NoticeTextRise = 20f;

            /// <summary>Between the two answers of a row.</summary>
            public const float ButtonGap = 40f;

            public static readonly Vector2 OfflineBanner = new(900, 64);
            public const float OfflineBannerTop = -150f;
            public const float OfflineBannerRadius = 20f;

            /// <summary>The terms of use: the page's text from the card's top, the page count over the buttons, Previous
            /// and Next in the bottom corners and the web's link between them.</summary>
            public static class Terms
            {
                public static readonly Vector2 Card = new(1320, 780);
                public static readonly Vector2 Body = new(1180, 470);
                public const float BodyTop = -150f;
                public static readonly Vector2 PageCount = new(300, 40);
                public const float PageCountBottom = 130f;
                public static readonly Vector2 PageButton = new(260, 72);
                public static readonly Vector2 WebButton = new(360, 72);
                public static readonly Vector2 ButtonCorner = new(60, 40);
            }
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
            public static readonly Vector2 Field = Widgets.Field;

            /// <summary>From a field to its reason, and from a reason to the next field.</summary>
            public const float ReasonGap = 2f;
            public const float FieldGap = 6f;

            public static readonly Vector2 Message = new(720, 44);
            public const float MessageBottom = 140f;
            public const float ReasonBottom = 150f;
            public const float ButtonBottom = 36f;
        }

        /// <summary>
        /// The sign-in screen: the title over the card, and on each of the card's panels a form hanging from its top —
        /// each field with its reason under it, the form's message and reason, its buttons — with the links to the
        /// other panels along the card's bottom.
        /// </summary>
        public static class SignIn
        {
            public static readonly Vector2 Title = new(1200, 100);
            public const float TitleSize = 96f;
            public static readonly Vector2 Card = new(820, 696);

            public const float FormTop = -36f;
            public static readonly Vector2 Field = Widgets.Field;
            public const float ReasonGap = GuestLink.ReasonGap;
            public const float FieldGap = GuestLink.FieldGap;
            public static readonly Vector2 Message = new(720, 44);

            /// <summary>"Remember me" reaches a little into the room under the password's reason (its text sits in the middle).</summary>
            public static readonly Vector2 Remember = new(640, 56);
            public const float RememberBox = 52f;
            public const float RememberGap = -2f;

            /// <summary>From the form's reason to its button, and from Login to "Play as guest".</summary>
            public const float LoginButtonGap = 4f;
            public const float RegisterButtonGap = 8f;
            public const float ButtonsGap = 10f;

            /// <summary>The links to the other panels above the card's bottom: a row of two, or "Back to login" alone.</summary>
            public static readonly Vector2 Link = new(320, 60);
            public const float LinkGap = 20f;
            public const float LinksBottom = 18f;
            public const float RegisterBackBottom = 28f;
            public const float ResetBackBottom = 20f;

            /// <summary>The reset's request: the e-mail and "Send code" side by side, the e-mail's left edge on the other
            /// panels' fields' left edge.</summary>
            public static readonly Vector2 ResetEmail = new(410, 76);
            public static readonly Vector2 SendCode = new(214, 76);
            public const float RequestGap = 20f;
            public static readonly Platform.UI.Padding RequestPadding = new(4, 0, 0, 0);
            public const float RequestMessageGap = 10f;

            /// <summary>Where this computer keeps the reset message instead of mailing it: a note over the button that opens
            /// the folder, their room kept while they are hidden.</summary>
            public const float OutboxGap = 2f;
            public static readonly Vector2 Outbox = new(680, 122);
            public static readonly Vector2 OutboxNote = new(680, 64);
            public static readonly Vector2 OpenOutbox = new(300, 56);
            public const float CodeGap = 14f;

            /// <summary>"Set new password" rises into the empty room under the new password's reason.</summary>
            public static readonly Vector2 Confirm = new(420, 84);
            public const float ConfirmGap = -14f;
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
            public static readonly Vector2 BoardBox = new(520, 236);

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

        /// <summary>
        /// The shop window: its heading (the cart and the title from the left, the counters and the close button from
        /// the right, all on one line), the tab bar under it and the tabs' content below. Offsets are of centres.
        /// </summary>
        public static class Shop
        {
            public static readonly Vector2 Window = new(1720, 960);
            public const float WindowRadius = 32f;
            public const float Border = 2f;

            /// <summary>The heading's line below the window's top; the cart and title from its left edge.</summary>
            public const float HeadingMiddle = -60f;
            public const float Cart = 64f;
            public const float CartLeft = 70f;
            public static readonly Vector2 Title = new(400, 80);
            public const float TitleLeft = 340f;
            public const float TitleSize = 56f;

            /// <summary>The gold and gem counters and the close button, from the window's right edge.</summary>
            public const float GoldRight = -620f;
            public const float GemsRight = -330f;
            public const float Close = 76f;
            public const float CloseRight = -64f;
            public const float CloseGlyphInset = 18f;
            public static readonly Vector2 Counter = new(260, 60);
            public const float CounterRadius = 30f;
            public const float CounterGlyph = 50f;
            public const float CounterGlyphLeft = 36f;
            public static readonly Vector2 CounterValue = new(180, 50);
            public const float CounterValueRight = -110f;
            public const float CounterValueSize = 32f;

            /// <summary>The tab bar: equal headers across it, the rule along its foot and the focus bar sliding on it.</summary>
            public static readonly Vector2 TabBar = new(1640, 80);
            public const float TabBarMiddle = -150f;
            public const float TabLabelSize = 34f;
            public const float TabRule = 2f;
            public const float FocusBar = 6f;
            public const float FocusBarRadius = 3f;

            /// <summary>How much narrower the focus bar is than its tab.</summary>
            public const float FocusInset = 60f;

            /// <summary>The tabs' content, above the window's bottom edge.</summary>
            public static readonly Vector2 Content = new(1640, 720);
            public const float ContentMiddle = 390f;

            public const float CardRadius = 22f;

            /// <summary>A weapon's card: the tier's strip at its foot and the weapon's picture a little above its middle.</summary>
            public const float TierStripInset = 14f;
            public const float TierStrip = 10f;
            public const float TierStripRadius = 16f;
            public const float ItemIcon = 96f;
            public const float ItemIconRise = 6f;

            /// <summary>The note under the weapons, as wide as their grid, from the tab's top left.</summary>
            public const float LooksNoteHeight = 60f;
            public const float LooksNoteLeft = 13f;
            public const float LooksNoteDrop = -675f;
            public const float NoteSize = 26f;

            /// <summary>The chosen weapon's detail at the tab's right: the picture on its glow, then a column of its name,
            /// its tier and who wears it; the count owned, the price line and the buy button up from the bottom.</summary>
            public static readonly Vector2 Detail = new(640, 690);
            public const float DetailRight = -330f;
            public const float Glow = 260f;
            public const float PictureDrop = -170f;
            public const float DetailPicture = 200f;
            public const float FactsTop = -300f;
            public static readonly Vector2 ItemName = new(600, 60);
            public const float ItemNameSize = 44f;
            public static readonly Vector2 TierBadge = new(170, 44);
            public const float TierBadgeRadius = 14f;
            public const float TierBadgeSize = 24f;
            public static readonly Vector2 WornBy = new(600, 40);
            public const float FactsGap = 6f;
            public const float WornByGap = 10f;
            public const float CaptionSize = 28f;
            public static readonly Vector2 OwnedHalf = new(200, 40);
            public const float OwnedGap = 20f;
            public const float OwnedMiddle = 212f;
            public const float OwnedCountSize = 34f;

            /// <summary>The price line: its currency icon then the amount, from its left end at the card's middle less this.</summary>
            public const float PriceLeft = -62f;
            public const float PriceMiddle = 150f;
            public const float PriceIcon = 44f;
            public static readonly Vector2 Price = new(300, 50);
            public const float PriceGap = 8f;
            public const float PriceSize = 38f;
            public static readonly Vector2 BuyItem = new(360, 88);
            public const float BuyMiddle = 70f;

            /// <summary>A gold package's card: its pile, bigger for each dearer package, the amount and "gold" under it.</summary>
            public const float Pile = 110f;
            public const float PileGrowth = 18f;
            public const float PileDrop = -150f;
            public static readonly Vector2 Amount = new(290, 60);
            public const float AmountRise = -40f;
            public const float AmountSize = 44f;
            public static readonly Vector2 AmountCaption = new(290, 40);
            public const float AmountCaptionRise = -90f;

            /// <summary>A gift box's card: the box on its glow, bigger for each better box, its name and its odds.</summary>
            public const float GiftBox = 170f;
            public const float GiftBoxGrowth = 20f;
            public static readonly Vector2 BoxName = new(440, 60);
            public const float BoxNameRise = -40f;
            public const float BoxNameSize = 40f;
            public static readonly Vector2 Odds = new(420, 110);
            public const float OddsRise = -118f;

            /// <summary>The energy offer's card: the bolt on its glow, the title, the note and the advert's button.</summary>
            public static readonly Vector2 Offer = new(760, 560);
            public const float Bolt = 200f;
            public static readonly Vector2 OfferTitle = new(700, 70);
            public const float OfferTitleRise = -50f;
            public const float OfferTitleSize = 52f;
            public static readonly Vector2 OfferNote = new(620, 90);
            public const float OfferNoteRise = -125f;
            public static readonly Vector2 WatchButton = new(420, 90);
            public const float WatchMiddle = 80f;
            public const float PlayIcon = 40f;
            public const float PlayLeft = 50f;

            /// <summary>A card's price button at its foot: the currency icon at the left, the price beside it.</summary>
            public static readonly Vector2 PriceButton = new(220, 80);
            public const float PriceButtonIcon = 40f;
            public const float PriceButtonIconLeft = 44f;
            public const float PriceButtonTextRoom = -60f;
            public const float PriceButtonTextShift = 26f;

            /// <summary>The promo code card: the gift icon, the title and the hint from its top, the code field in its
            /// middle, the apply button and the message well from its bottom.</summary>
            public static readonly Vector2 PromoCard = new(900, 520);
            public const float PromoCardRadius = 24f;
            public const float PromoIcon = 110f;
            public const float PromoIconDrop = -85f;
            public static readonly Vector2 PromoTitle = new(800, 60);
            public const float PromoTitleDrop = -175f;
            public static readonly Vector2 PromoHint = new(800, 40);
            public const float PromoHintDrop = -220f;
            public static readonly Vector2 PromoField = new(560, 80);
            public const float PromoFieldRise = -30f;
            public static readonly Vector2 PromoApply = new(320, 84);
            public const float PromoApplyMiddle = 120f;
            public static readonly Vector2 PromoMessage = new(840, 50);
            public const float PromoMessageBottom = 20f;
            public const float PromoMessageSize = 30f;

            /// <summary>The "not enough" dialogs: the title, the message and OK.</summary>
            public static readonly Vector2 FailWindow = new(760, 400);
            public static readonly Vector2 FailTitle = new(700, 70);
            public const float FailTitleDrop = -70f;
            public static readonly Vector2 FailMessage = new(660, 120);
            public const float FailMessageRise = 10f;
            public static readonly Vector2 DialogButton = new(240, 80);
            public const float FailOkMiddle = 70f;

            /// <summary>The question before gems are spent: the gem over the question, Cancel and Spend side by side.</summary>
            public static readonly Vector2 SpendWindow = new(800, 380);
            public const float SpendIcon = 72f;
            public const float SpendIconDrop = -60f;
            public static readonly Vector2 SpendQuestion = new(720, 110);
            public const float SpendQuestionRise = 10f;
            public const float SpendQuestionSize = 36f;
            public const float SpendButtonStep = 140f;
            public const float SpendButtonsMiddle = 60f;

            /// <summary>The note after a purchase at the window's foot: a check, then "Purchased".</summary>
            public static readonly Vector2 Toast = new(300, 64);
            public const float ToastMiddle = 22f;
            public const float ToastRadius = 26f;
            public const float ToastCheck = 36f;
            public const float ToastCheckLeft = 48f;
            public static readonly Vector2 ToastLabel = new(200, 50);
            public const float ToastLabelShift = 22f;
            public const float ToastLabelSize = 32f;
        }

        /// <summary>
        /// The inventory screen over its turning piece: the back button and the title at the top left, the row of slot
        /// buttons under them, the equipped weapon and the bag's grid of weapons at the right, the hint at the bottom.
        /// Offsets are of centres.
        /// </summary>
        public static class Inventory
        {
            /// <summary>The room the screen is laid out for; with less (a large interface size) it is drawn smaller.</summary>
            public static readonly Vector2 Room = new(1920, 1080);

            public const float Back = 90f;
            public static readonly Vector2 BackAt = new(80, -75);
            public const float BackGlyphInset = 20f;
            public static readonly Vector2 Title = new(500, 90);
            public static readonly Vector2 TitleAt = new(400, -75);
            public const float TitleSize = 60f;

            /// <summary>The slot buttons, pawn to king, in a row from its left end.</summary>
            public static readonly Vector2 SlotsAt = new(45, -210);
            public static readonly Vector2 Slot = new(150, 110);
            public const float SlotGap = 20f;
            public const float SlotRadius = 18f;
            public const float SlotFaceInset = 4f;
            public const float SlotFaceRadius = 15f;
            public static readonly Vector2 SlotName = new(150, 40);
            public const float SlotNameRise = 18f;
            public const float SlotNameSize = 28f;
            public static readonly Vector2 SlotType = new(150, 30);
            public const float SlotTypeRise = -22f;
            public const float SlotTypeSize = 22f;
            public static readonly Vector2 Marker = new(90, 8);
            public const float MarkerRadius = 4f;

            /// <summary>How far the marker stands from its slot's middle while it first sits there.</summary>
            public const float MarkerStart = 0.6f;

            public const float BoxRadius = 26f;
            public const float Border = 2f;
            public const float CaptionSize = 28f;

            /// <summary>The equipped weapon's box: the caption, the picture in its well, the name and Remove.</summary>
            public static readonly Vector2 Equipped = new(760, 250);
            public static readonly Vector2 EquippedAt = new(-430, -240);
            public static readonly Vector2 EquippedCaption = new(300, 40);
            public static readonly Vector2 EquippedCaptionAt = new(380, -45);
            public const float Well = 170f;
            public const float WellLeft = 120f;
            public const float WellRadius = 18f;
            public const float WellPictureInset = 22f;
            public static readonly Vector2 WeaponName = new(520, 50);
            public static readonly Vector2 WeaponNameAt = new(490, 20);
            public const float WeaponNameSize = 36f;
            public static readonly Vector2 Remove = new(240, 70);
            public static readonly Vector2 RemoveAt = new(350, -60);

            /// <summary>The bag: its caption, the note when it is empty, and a grid of the weapons that fit the slot.</summary>
            public static readonly Vector2 Bag = new(760, 560);
            public static readonly Vector2 BagAt = new(-430, 330);
            public static readonly Vector2 BagCaption = new(400, 40);
            public static readonly Vector2 BagCaptionAt = new(240, -40);
            public static readonly Vector2 Empty = new(700, 40);
            public const float EmptyRise = -10f;
            public const float NoteSize = 26f;
            public const int ItemCells = 10;
            public const int ItemColumns = 5;
            public const float ItemCell = 124f;
            public static readonly Vector2 ItemGap = new(20, 26);
            public static readonly Platform.UI.Padding ItemPadding = new(28, 0, 88, 0);
            public const float ItemRadius = 18f;
            public const float ItemPictureInset = 18f;
            public const float ItemCountInset = 10f;

            public static readonly Vector2 Hint = new(980, 70);
            public static readonly Vector2 HintAt = new(540, 60);
        }

        /// <summary>
        /// The battle's own interface: the money card under the white King's card, the row of five piece buttons
        /// along the bottom (placed by hand, not by a stack: a refused press shakes a button about its place, which
        /// a stack would take back each frame), each with its face, price, rebuild bar, key, lock shade, the reason
        /// of a refused press and the arrow above it, and the tooltip over a hovered button. The training badge
        /// and the suggestion plate lie at the practice guide's place under the income pill.
        /// </summary>
        public static class Hud
        {
            public static readonly Vector2 Money = new(300, 84);
            public static readonly Vector2 MoneyAt = new(36, -128);
            public const float CardRadius = 20f;
            public const float Border = 2f;
            public static readonly Vector2 Coin = new(56, 56);
            public static readonly Vector2 CoinAt = new(16, 0);
            public const float MoneyTextRoom = -92f;
            public const float MoneyTextShift = 46f;
            public const float MoneySize = 46f;

            /// <summary>The buttons' row: the middle button on the window's middle, the others a step apart.</summary>
            public static readonly Vector2 Button = new(160, 150);
            public const float ButtonStep = 176f;
            public const float ButtonsRise = 14f;
            public const float ButtonRadius = 22f;
            public const float BeckonBorder = 4f;
            public static readonly Vector2 Face = new(84, 84);
            public static readonly Vector2 FaceAt = new(0, -10);
            public const float FaceBorder = 3f;
            public const float GlyphSize = 62f;
            public const float SecondsSize = 44f;
            public const float KeyInset = 10f;
            public const float KeySize = 24f;

            /// <summary>A key's name longer than this many letters ("Page Down") takes the smaller size in the corner.</summary>
            public const int ShortKeyName = 2;
            public const float LongKeySize = 16f;
            public static readonly Vector2 Price = new(150, 36);
            public static readonly Vector2 PriceAt = new(0, 20);
            public const float PriceSize = 30f;
            public static readonly Vector2 Track = new(130, 10);
            public static readonly Vector2 TrackAt = new(0, 9);
            public const float TrackRadius = 6f;
            public static readonly Vector2 Reason = new(250, 52);
            public static readonly Vector2 ReasonAt = new(0, 40);
            public const float ReasonInset = 6f;
            public static readonly Vector2 Arrow = new(64, 64);
            public static readonly Vector2 ArrowAt = new(0, 44);
            public const float ArrowBorder = 3f;
            public const float ArrowInset = 10f;

            /// <summary>The tooltip this far above its button's top, its middle kept this far from the window's middle.</summary>
            public static readonly Vector2 Tooltip = new(470, 180);
            public static readonly Vector2 TooltipStart = new(470, 150);
            public const float TooltipRise = 40f;
            public const float TooltipReach = 700f;
            public const float TooltipRadius = 16f;
            public const float TooltipInset = 16f;
            public const float TooltipBodyDrop = -8f;
            public const float TooltipTitleSize = 36f;
            public const float TooltipSize = 26f;

            public static readonly Vector2 Training = new(330, 88);
            public static readonly Vector2 TrainingAt = new(20, -300);
            public static readonly Vector2 TrainingTitle = new(296, 36);
            public static readonly Vector2 TrainingTitleAt = new(18, -10);
            public static readonly Vector2 TrainingNote = new(296, 32);
            public static readonly Vector2 TrainingNoteAt = new(18, -48);
            public static readonly Vector2 SaveTitleAt = new(18, -6);
            public static readonly Vector2 SaveNoteAt = new(18, -40);
        }

        /// <summary>
        /// The battle's top bar: the Kings' cards in the top corners (the black one clear of the pause button), the
        /// clock's pill between them and the King alert's row under it; down the left under the money the income
        /// pill and, in a daily battle, the day's modifier. On a King's card the crown at the left, the name and
        /// the health number along its top, the health bar along its foot.
        /// </summary>
        public static class TopBar
        {
            public static readonly Vector2 KingCard = new(440, 84);
            public static readonly Vector2 WhiteKingAt = new(36, -30);
            public static readonly Vector2 BlackKingAt = new(-140, -30);
            public const float CardRadius = 20f;
            public const float CardBorder = 2f;
            public const float FlashBorder = 4f;
            public static readonly Vector2 Crown = new(64, 72);
            public static readonly Vector2 CrownAt = new(10, 0);
            public const float CrownSize = 54f;
            public static readonly Vector2 Name = new(220, 30);
            public static readonly Vector2 NameAt = new(82, -6);
            public static readonly Vector2 Health = new(150, 30);
            public static readonly Vector2 HealthAt = new(-16, -6);

            /// <summary>The health bar runs from under the name to this far short of the card's right edge.</summary>
            public const float BarShort = 100f;
            public const float BarHeight = 22f;
            public static readonly Vector2 BarAt = new(82, 14);

            public static readonly Vector2 Clock = new(170, 68);
            public static readonly Vector2 ClockAt = new(0, -38);
            public const float ClockSize = 40f;

            public static readonly Vector2 Alert = new(760, 64);
            public static readonly Vector2 AlertAt = new(0, -124);
            public const float AlertInset = 12f;
            public const float AlertSize = 30f;

            /// <summary>Both left pills: the income (its ring at the left, the multiplier after it) and the day's modifier.</summary>
            public static readonly Vector2 Pill = new(300, 64);
            public static readonly Vector2 IncomeAt = new(36, -226);
            public static readonly Vector2 ChallengeAt = new(36, -300);
            public const float PillBorder = 2f;
            public static readonly Vector2 Ring = new(48, 48);
            public static readonly Vector2 RingAt = new(10, 0);
            public const float RingHole = 7f;
            public const float IncomeTextRoom = -80f;
            public const float IncomeTextShift = 34f;
            public const float IncomeSize = 30f;
            public const float ChallengeTextRoom = -28f;
            /// <summary>The day's pill holds two lines: scored attempt or practice, then the modifier.</summary>
            public static readonly Vector2 ChallengePill = new(300, 84);
        }

        /// <summary>
        /// The replay viewer's controls. The battle's canvas has the same reference size and interface size as the
        /// controls', so its units are theirs: the placements start under its income pill (which ends 290 below the
        /// top) and the bar lies where the piece buttons are in a battle (a replay has none), leaving the Kings'
        /// health and the clock in sight. Along the bar a row of back, a rule, restart, play and the speeds, then
        /// the timeline over the status line and the clock at the right end; down the placements a column of the
        /// title, the mode and date, a rule, the heading and the lines.
        /// </summary>
        public static class Replay
        {
            public const float SideMargin = 32f;
            public const float BarLift = 20f;
            public const float BarHeight = 104f;
            public const float BarRadius = 26f;
            public const float Border = 2f;

            /// <summary>The row of buttons from the bar's left end, each gap named after what it follows.</summary>
            public const float RowInset = 16f;
            public const float IconButton = 76f;
            public const float PlayButton = 88f;
            public static readonly Vector2 Rule = new(2, 70);
            public const float AfterBack = 16f;
            public const float AfterRule = 16f;
            public const float AfterRestart = 14f;
            public const float AfterPlay = 20f;
            public static readonly Vector2 Speed = new(80, 60);
            public const float SpeedGap = 10f;

            /// <summary>The timeline and the status line under it run from the end of the row of buttons; the
            /// timeline leaves the clock its room at the bar's right end.</summary>
            public const float ControlsEnd = 714f;
            public const float ClockRoom = 214f;
            public const float TimelineHeight = 20f;
            public const float TimelineDrop = -4f;
            public const float TrackRadius = 11f;
            public static readonly Vector2 Knob = new(40, 40);
            public const float KnobBorder = 3f;
            public static readonly Vector2 Tick = new(4, 14);
            public const float TickRise = 6f;
            public const float TickRadius = 2f;
            public static readonly Vector2 Clock = new(170, 50);
            public static readonly Vector2 ClockAt = new(-22, 0);
            public const float StatusRoom = 24f;
            public const float StatusHeight = 28f;
            public const float StatusDrop = -32f;

            public const int FeedLines = 4;
            public const float FeedTop = 306f;
            public const float FeedLeft = 36f;
            public const float FeedWidth = 360f;
            public const float FeedRadius = 22f;

            /// <summary>The placements' panel holds its column and this much more, and each line adds its step.</summary>
            public const float FeedFrame = 170f;
            public static readonly Platform.UI.Padding FeedPadding = new(20, 20, 14, 0);
            public const float TitleHeight = 40f;
            public const float WhenHeight = 30f;
            public const float AfterWhen = 10f;
            public const float RuleHeight = 2f;
            public const float AfterRuleLine = 10f;
            public const float HeadingHeight = 36f;
            public const float AfterHeading = 8f;
            public const float LineHeight = 38f;
            public const float LineGap = 6f;

            /// <summary>The card that says why a replay cannot be shown.</summary>
            public static readonly Vector2 Refusal = new(1100, 460);
            public static readonly Vector2 Reason = new(940, 140);
            public static readonly Vector2 ReasonAt = new(0, -20);
            public const float BackRise = 40f;
        }

        /// <summary>
        /// The practice battle's guide: a panel at the window's left under the income pill (it ends 290 below the
        /// top), short enough to end above the piece buttons on a 720-line window at the largest interface size. Down
        /// it a column of the step counter, the title and the step's text, the text ending above the foot's row of
        /// Skip guide and Next. The lessons' caption is a plate at the right, under the black King's card and below
        /// the King alert's row.
        /// </summary>
        public static class PracticeGuide
        {
            public static readonly Vector2 Panel = new(410, 360);
            public static readonly Vector2 PanelAt = new(20, -300);

            /// <summary>The text column from the panel's top-left: the counter, the title (as high as its lines) and
            /// the text, which takes the room left down to <see cref="TextBottom"/>.</summary>
            public static readonly Platform.UI.Padding Words = new(24, 0, 14, 0);
            public static readonly Vector2 Counter = new(360, 30);
            public const float CounterGap = 2f;
            public const float TextWidth = 366f;
            public const float TitleStartHeight = 80f;
            public const float TitleGap = 8f;
            public const float TextBottom = 280f;
            public const float TitleSize = 30f;

            /// <summary>The text shrinks a point at a time down to this to end above the buttons; it is measured this
            /// much narrower than drawn, since at the larger interface sizes the font's pixel sizes wrap a word sooner
            /// than its reference size does.</summary>
            public const float SmallestText = 18f;
            public const float WrapSlack = 24f;

            /// <summary>The foot's row: Skip guide at the left and Next at the right, each this far in from its side.</summary>
            public static readonly Vector2 Button = new(170, 60);
            public const float ButtonsRise = 16f;
            public const float ButtonInset = 22f;
            public const float ButtonGap = 26f;

            public static readonly Vector2 Caption = new(500, 58);
            public static readonly Vector2 CaptionAt = new(-20, -200);
            public static readonly Vector2 CaptionText = new(480, 50);
        }

        /// <summary>The shapes of the game's widgets that every screen builds with (the type sizes are the style's
        /// own, beside its palette).</summary>
        public static class Widgets
        {
            /// <summary>A framed panel's corners and gold border, a button's corners, and the usual and the small button.</summary>
            public const float PanelRadius = 28f;
            public const float PanelBorder = 3f;
            public const float ButtonRadius = 18f;
            public static readonly Vector2 Button = new(420, 92);
            public static readonly Vector2 SmallButton = new(300, 72);

            /// <summary>The thin outline of wells, buttons, pills, bars and switches.</summary>
            public const float Outline = 2f;
            public const float InsetRadius = 18f;

            /// <summary>A framed panel's title band: the title, narrower than the frame, and the rule under it.</summary>
            public const float FrameTitleInset = 160f;
            public const float FrameTitleHeight = 96f;
            public const float FrameTitleTop = -24f;
            public const float FrameRuleInset = 96f;
            public const float FrameRuleTop = -128f;

            /// <summary>Buttons lower than this set their caption a little smaller.</summary>
            public const float FullCaptionHeight = 84f;
            public const float SmallCaptionStep = 4f;

            /// <summary>Between a button's icon and its caption, on either side of their shared middle.</summary>
            public const float IconCaptionGap = 6f;

            /// <summary>A round icon button: its usual size, its thicker outline and the room round its icon.</summary>
            public const float IconButton = 84f;
            public const float IconButtonOutline = 3f;
            public const float IconButtonInset = 0.24f;
            public const float CloseButton = 76f;
            public static readonly Vector2 CloseButtonCorner = new(-28, -28);

            /// <summary>A counter pill: its icon a little smaller than the pill is high, and the room kept beside its number.</summary>
            public const float CounterGlyphRoom = 16f;
            public const float CounterGlyphLeft = 10f;
            public const float CounterValueRoom = 12f;

            public static readonly Vector2 Field = new(640, 76);
            public const float ReasonHeight = 34f;
            public const float MessageRadius = 14f;

            /// <summary>The fill's inset in a bar's track.</summary>
            public const float BarInset = 3f;

            public static readonly Vector2 SwitchTrack = new(150, 64);
            public const float SwitchKnob = 54f;
        }
    }
}
