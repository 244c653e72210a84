using Battle_Practice = Tarnholm.Game.Battle.Practice;
using Battle_Training = Tarnholm.Game.Battle.Training;
using System.Globalization;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The main menu's controller: the counters, the battle button, the shop, gift boxes and weapon catalogue, and the
/// form that links a guest to an e-mail account. Other menu screens reach the menu through <see cref="instance"/>
/// and refresh its counters after changing gold, gems or energy.
/// </summary>
public sealed class MenuUI : Component
{
    public Text energyText = null!;
    public Text goldText = null!;
    public Text gemText = null!;
    public Text userNameText = null!;

    /// <summary>The rank and CP read-out beside the level display; optional.</summary>
    public Text? rankText;

    /// <summary>The level and XP display; a level-up a battle left in the record is performed through it.</summary>
    public ILevelDisplay? levelManager;

    /// <summary>The gift box panel; the world's own (built when first needed) unless one is set.</summary>
    public IGiftBoxes? giftManager;

    /// <summary>The shop; the world's own (built when first opened) unless one is set.</summary>
    public IShop? shopManager;

    /// <summary>The weapon catalogue the shop and gift boxes draw from.</summary>
    public Items? items;

    public GameObject guestConnectButton = null!;
    public InputField guestConnectEmailInputField = null!;
    public InputField guestConnectUserNameInputField = null!;
    public InputField guestConnectPasswordInputField = null!;
    public Text guestConnectMessage = null!;
    public Button guestConnectSubmit = null!;

    /// <summary>The reason lines under the guest-connect fields.</summary>
    public FormReasons guestConnectReasons = new();
    public Button battleButton = null!;

    /// <summary>The top bar's layout, told when the name changes; optional.</summary>
    public TopBar? topBar;

    /// <summary>The settings panel, whose account section the avatar opens when there is no history; optional.</summary>
    public Settings? settings;

    /// <summary>The player's battle history, which the avatar opens; optional.</summary>
    public HistoryPanel? history;

    /// <summary>Where panels of other screens go: above the menu, below the settings and the gates.</summary>
    public RectTransform panelRoot = null!;

    private bool isSingle;
    private EnergyManager? energy;
    private EconomyCounters? counters;
    private ILevelDisplay? levelEvents;

    public static MenuUI instance => World.Current.Require<MenuUI>("MenuUI.instance");

    /// <summary>The shop tab on screen, or −1 while the shop is closed.</summary>
    public int ShownShopTab => shopManager?.OpenTab ?? -1;

    /// <summary>The level-up performed on this arrival, if the record owed one.</summary>
    public LevelUp? ArrivalLevelUp { get; private set; }

    protected override void Awake()
    {
        isSingle = ClaimSingle<MenuUI>();
    }

    protected override void Start()
    {
        if (!isSingle) return;
        shopManager ??= new MenuShop(World);
        giftManager ??= new MenuGiftBoxes(World);
        counters = EconomyCounters.Of(World);
        counters.GoldChanged += GoldTextUpdate;
        counters.GemChanged += GemTextUpdate;
        counters.EnergyChanged += EnergyTextUpdate;
        levelEvents = levelManager;
        if (levelEvents is not null) levelEvents.LevelledUp += OnLevelledUp;

        // A battle stores its XP before it loads the menu; whatever level-up they owe is settled on arrival,
        // however the menu was reached (a quit between the two leaves it owed until the next start).
        ArrivalLevelUp = SettleLevelUp() ?? ArrivalLevelUp;
        GoldTextUpdate();
        GemTextUpdate();
        EnergyTextUpdate();
        UserNameTextUpdate();
        RankTextUpdate();
        guestConnectButton.SetActive(IsGuest);
        energy = Require<EnergyManager>();
        energy.EnergyUpdated += EnergyTextUpdate;
        guestConnectUserNameInputField.OnSubmit += _ => guestConnectSubmit.Click();
    }

    protected override void OnDestroy()
    {
        if (!isSingle) return;

        // The energy component outlives the menu; a refresh must never reach a torn-down counter.
        if (energy is not null) energy.EnergyUpdated -= EnergyTextUpdate;
        energy = null;
        if (counters is not null)
        {
            counters.GoldChanged -= GoldTextUpdate;
            counters.GemChanged -= GemTextUpdate;
            counters.EnergyChanged -= EnergyTextUpdate;
            counters = null;
        }

        if (levelEvents is not null) levelEvents.LevelledUp -= OnLevelledUp;
        levelEvents = null;
        World.Unregister(this);
    }

    // A menu reached from a battle opened on its own (the demo) has no account service and no one signed in.
    private bool IsGuest => World.TryGet<AuthenticationManager>()?.User is { IsAnonymous: true };

    private DatabaseManager Db => Require<DatabaseManager>();

    public void UserNameTextUpdate()
    {
        userNameText.Value = Db.UserName ?? "";
        topBar?.Refit();
    }

    /// <summary>A counter in the top bar: the shop on the tab that sells what it counts.</summary>
    public void CounterClicked(int tab)
    {
        ClickSound();
        ShopWay(tab);
    }

    /// <summary>The avatar: the player's own page, the battle history (the settings' account section without one).</summary>
    public void OpenProfile()
    {
        ClickSound();
        if (history is { IsAlive: true }) history.Panel.Open();
        else settings?.OpenAccount();
    }

    public void EnergyTextUpdate()
    {
        if (!IsAlive) return;
        var db = Db;
        var max = DatabaseManager.EnergyCap(db.LevelNumber);
        Require<EnergyManager>().MaxEnergy = max;
        energyText.Value = EnergyLabel(db.Energy, max);
    }

    public void RankTextUpdate()
    {
        if (rankText is null || !rankText.IsAlive) return;
        var db = Db;
        rankText.Value = "Rank " + (db.RankNumber + 1).ToString(CultureInfo.InvariantCulture) + "  ·  "
            + db.Cp.ToString(CultureInfo.InvariantCulture) + " CP";
        topBar?.Refit();
    }

    public void GoldTextUpdate()
    {
        if (!IsAlive) return;
        goldText.Value = GoldLabel(Db.Gold);
        shopManager?.GoldTextUpdate();
    }

    public void GemTextUpdate()
    {
        if (!IsAlive) return;
        gemText.Value = Db.Gem.ToString(CultureInfo.InvariantCulture);
        shopManager?.GemTextUpdate();
    }

    /// <summary>Energy, a slash and the maximum, e.g. "3/7".</summary>
    public static string EnergyLabel(int energy, int max) =>
        energy.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

    /// <summary>Gold with thousands separators in the player's culture.</summary>
    public static string GoldLabel(int gold) => CounterText.Gold(gold);

    /// <summary>
    /// The battle button: one energy for one battle. With none left the shop's energy tab opens instead. A press
    /// while the battle is already loading does nothing, so a double click never pays twice.
    /// </summary>
    public void Battle()
    {
        ClickSound();
        var db = Db;
        if (!db.IsRecordLoaded)
        {
            Require<GameServices>().Log.Error("A battle needs a signed-in player with a loaded record.");
            return;
        }

        if (db.Energy <= 0)
        {
            ShopWay(Tuning.Menu.EnergyShopTab);
            return;
        }

        var loader = Require<LoadingPanel>();
        // A server that checks battles spends the energy itself and hands out the battle's ticket first.
        if (db.ChecksBattles)
        {
            Tarnholm.Game.Battle.Progression.RankedStart.Begin(World);
            return;
        }

        if (!loader.LoadScene(Tuning.Menu.GameScene, LoadingPanel.WayNone)) return;
        db.Apply(RecordActions.Of(RecordActions.SpendEnergy), EnergyRules.Spend);
        battleButton.Interactable = false;
    }

    /// <summary>
    /// The battle button as the player presses it: a new player who has not yet been through the guided practice
    /// is taken there first, free of energy; otherwise (and with no energy left, whose way is the shop) it is
    /// <see cref="Battle"/>. A record from before the practice existed that already shows battles fought (XP,
    /// CP, a rank, a level or a history) is a player who needs no first lesson.
    /// </summary>
    public void BattlePressed()
    {
        var db = Db;
        if (db is { IsRecordLoaded: true, PracticeDone: false } && db.Energy > 0 && !HasFoughtBefore(db))
        {
            PracticePressed();
            return;
        }

        Battle();
    }

    private static bool HasFoughtBefore(DatabaseManager db) =>
        db.Xp > 0 || db.Cp != 0 || db.RankNumber > 0 || db.LevelNumber > Tuning.Profile.StartLevel || db.History.Count > 0;

    /// <summary>The guided practice battle: no energy, no rewards, no losses.</summary>
    public void PracticePressed()
    {
        ClickSound();
        if (Db is not { IsRecordLoaded: true })
        {
            Require<GameServices>().Log.Error("A battle needs a signed-in player with a loaded record.");
            return;
        }

        if (Battle_Practice.Start(World)) battleButton.Interactable = false;
    }

    /// <summary>A training battle of <paramref name="level"/>: no energy, no rewards, no losses.</summary>
    public void TrainingPressed(int level)
    {
        ClickSound();
        if (Db is not { IsRecordLoaded: true })
        {
            Require<GameServices>().Log.Error("A battle needs a signed-in player with a loaded record.");
            return;
        }

        if (Battle_Training.Start(World, level)) battleButton.Interactable = false;
    }

    /// <summary>Shows the shop on tab <paramref name="i"/> (0 weapons, 1 gold, 2 gift boxes, 3 promo codes, 4 energy).</summary>
    public void ShopWay(int i) => (shopManager ??= new MenuShop(World)).ShopOpen(i);

    /// <summary>Opens gift box <paramref name="i"/> (tiers 0 to 2) the player has earned, and credits it.</summary>
    public void GiftOpen(int i) => (giftManager ??= new MenuGiftBoxes(World)).GiftOpen(i);

    /// <summary>
    /// Esc on the menu: closes the gift panel, the shop or the login calendar when one is up (they are no menu
    /// panels of their own); false when none was.
    /// </summary>
    /// <summary>Whether the shop or the gift panel, which sit on canvases above the menu's own, is up.</summary>
    public bool CoveredByOverlay =>
        Require<GiftManager>().GameObject.ActiveSelf
        || (shopManager?.OpenTab ?? -1) >= 0;

    public bool CloseOverlay()
    {
        var gift = Require<GiftManager>();
        if (gift.GameObject.ActiveSelf)
        {
            gift.GiftPanelClose();
            return true;
        }

        if (shopManager?.Close() ?? false) return true;
        var calendar = Require<WeeklyRewardsManager>();
        if (calendar.GameObject.ActiveSelf)
        {
            calendar.GameObject.SetActive(false);
            return true;
        }

        return false;
    }

    /// <summary>Opens the weapon equipping scene.</summary>
    public void Inventory()
    {
        ClickSound();
        Require<LoadingPanel>().LoadScene(Tuning.Menu.InventoryScene, LoadingPanel.WayNone);
    }

    /// <summary>
    /// The loader's way 2: the battle has already stored its <paramref name="xp"/> XP and says a level-up is owed.
    /// Nothing is added here; the owed level-up is performed once (the arrival may have settled it already).
    /// </summary>
    public void LevelUpdate(int xp)
    {
        Require<GameServices>().Log.Info($"Back from a battle that stored {xp} XP towards the next level.");
        ArrivalLevelUp = SettleLevelUp() ?? ArrivalLevelUp;
    }

    private LevelUp? SettleLevelUp()
    {
        if (Db is not { IsRecordLoaded: true }) return null;
        if (levelManager is not null) return levelManager.CreditPendingLevelUp();

        Require<GameServices>().Log.Warn("The menu has no level display; an owed level-up waits in the record.");
        return null;
    }

    private void OnLevelledUp(LevelUp up)
    {
        GoldTextUpdate();
        GemTextUpdate();
        EnergyTextUpdate();
    }

    public void ClickSound() => MenuSounds.Click(World);

    /// <summary>Links the signed-in guest to the e-mail account in the form; the form's message tells the outcome.</summary>
    public async Task<bool> GuestConnect()
    {
        ClickSound();
        // A menu reached from a battle opened on its own (the demo) has no account service to link with.
        var accounts = World.TryGet<AuthenticationManager>();
        if (accounts is null)
        {
            ShowMessage(AuthenticationManager.GuestLinkFailed, Look.Failure);
            Require<GameServices>().Log.Error("Linking needs the account service, which did not start.");
            return false;
        }

        guestConnectMessage.Value = "";
        guestConnectSubmit.Interactable = false;
        try
        {
            return await accounts.LinkGuestToEmail(
                guestConnectEmailInputField.Text,
                guestConnectPasswordInputField.Text,
                guestConnectUserNameInputField.Text,
                guestConnectMessage,
                guestConnectReasons);
        }
        catch (Exception ex)
        {
            Require<GameServices>().Log.Error("Linking the guest failed: " + ex.Message);
            ShowMessage(AuthenticationManager.GuestLinkFailed, Look.Failure);
            return false;
        }
        finally
        {
            // The menu may have been replaced while the account was created.
            if (guestConnectSubmit.IsAlive) guestConnectSubmit.Interactable = true;
        }
    }

    private void ShowMessage(string text, Platform.Color color)
    {
        if (!guestConnectMessage.IsAlive) return;
        guestConnectMessage.Value = text;
        guestConnectMessage.Color = color;
    }
}
