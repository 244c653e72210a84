namespace Tarnholm.Game;

public static partial class Tuning
{
    /// <summary>The menu, the settings panel, scene loading and the start-up gates.</summary>
    public static class Menu
    {
        public const string StartupScene = "Startup";
        public const string AuthenticationScene = "Authentication";
        public const string MenuScene = "Menu";
        public const string GameScene = "Game";
        public const string InventoryScene = "Inventory";

        /// <summary>Shop tab with the energy offer.</summary>
        public const int EnergyShopTab = 4;

        /// <summary>Shop tab with the gold packages, which the gold and gem counters open.</summary>
        public const int GoldShopTab = 1;

        /// <summary>Shop tab with the gift boxes, which the menu's gift box button opens.</summary>
        public const int GiftBoxShopTab = 2;

        /// <summary>XP a level-up return to the menu credits.</summary>
        public const int LevelUpXp = RulesTuning.Progression.LevelUpXp;

        /// <summary>The engine reports a load as 0.9 done just before the switch.</summary>
        public const float LoadProgressScale = 0.9f;

        public const float TabSlideSeconds = 0.3f;
        public static readonly System.Numerics.Vector2 TabFocusPosition = new(0, -50);
        public static readonly Platform.Color TabTextColor = new(0.2901961f, 0.6745098f, 0.9686275f, 1f);

        public const float KnobOnX = 40f;
        public const float KnobOffX = -40f;
        public const float KnobShowSeconds = 0.01f;
        public const float KnobToggleSeconds = 0.5f;

        public const float RateRemindSeconds = 200f;

        public const float PanelFadeSeconds = 0.16f;
        public const float PanelPopSeconds = 0.28f;
        public const float PanelPopFrom = 0.9f;

        /// <summary>Degrees per second the menu's board turns behind the panels.</summary>
        public const float BackdropTurnSpeed = 4f;

        public const string Subject = "Tarnholm Feedback/Bug";

        public const string MailBody =
            "Hey, thank you for sending us a Mail. When you send us a bug or feature request please describe the bug as detailed as you can, you can also add Screenshots here. So there is a higher chance for us to find it and fix it. Thank you for your help. 😍 (You can delete this text now )\n\n\n\n\nSystem info:";
    }
}
