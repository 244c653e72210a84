using System.Globalization;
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

    /// <summary>The level and XP display; the level-up of a returning battle goes through it.</summary>
    public ILevelDisplay? levelManager;

    /// <summary>The gift box panel; without one, gift boxes show what is to come.</summary>
    public IGiftBoxes? giftManager;

    /// <summary>The shop; without one, its buttons show what is to come.</summary>
    public IShop? shopManager;

    /// <summary>The weapon catalogue the shop and gift boxes draw from (set by the economy screens).</summary>
    public object? items;

    public GameObject guestConnectButton = null!;
    public InputField guestConnectEmailInputField = null!;
    public InputField guestConnectUserNameInputField = null!;
    public InputField guestConnectPasswordInputField = null!;
    public Text guestConnectMessage = null!;
    public Button guestConnectSubmit = null!;
    public Button battleButton = null!;

    /// <summary>Where panels of other screens go: above the menu, below the settings and the gates.</summary>
    public RectTransform panelRoot = null!;

    /// <summary>The placeholder panels shown until the economy screens arrive.</summary>
    public ComingSoonPanel comingSoon = null!;

    private bool isSingle;
    private EnergyManager? energy;

    public static MenuUI instance => World.Current.Get<MenuUI>();

    /// <summary>The shop tab a placeholder was last opened on, or −1.</summary>
    public int ShownShopTab { get; private set; } = -1;

    protected override void Awake()
    {
        var other = World.TryGet<MenuUI>();
        if (other is not null && other != this && other.IsAlive)
        {
            Destroy(GameObject);
            return;
        }

        isSingle = true;
        World.Register(this);
    }

    protected override void Start()
    {
        if (!isSingle) return;
        GoldTextUpdate();
        GemTextUpdate();
        EnergyTextUpdate();
        UserNameTextUpdate();
        guestConnectButton.SetActive(IsGuest);
        energy = World.TryGet<EnergyManager>();
        if (energy is not null) energy.EnergyUpdated += EnergyTextUpdate;
        guestConnectPasswordInputField.OnSubmit += _ => guestConnectSubmit.Click();
    }

    protected override void OnDestroy()
    {
        if (!isSingle) return;

        // The energy component outlives the menu; a refresh must never reach a torn-down counter.
        if (energy is not null) energy.EnergyUpdated -= EnergyTextUpdate;
        energy = null;
        World.Unregister(this);
    }

    private bool IsGuest => World.TryGet<AuthenticationManager>()?.User is { IsAnonymous: true };

    private DatabaseManager? Db => World.TryGet<DatabaseManager>();

    public void UserNameTextUpdate() => userNameText.Value = Db?.UserName ?? "";

    public void EnergyTextUpdate()
    {
        if (!IsAlive) return;
        var db = Db;
        var level = db?.LevelNumber ?? Tuning.Profile.StartLevel;
        var max = DatabaseManager.EnergyCap(level);
        if (World.TryGet<EnergyManager>() is { } manager) manager.MaxEnergy = max;
        energyText.Value = EnergyLabel(db?.Energy ?? 0, max);
    }

    public void GoldTextUpdate()
    {
        goldText.Value = GoldLabel(Db?.Gold ?? 0);
        shopManager?.GoldTextUpdate();
    }

    public void GemTextUpdate()
    {
        gemText.Value = (Db?.Gem ?? 0).ToString(CultureInfo.InvariantCulture);
        shopManager?.GemTextUpdate();
    }

    /// <summary>Energy, a slash and the maximum, e.g. "3/7".</summary>
    public static string EnergyLabel(int energy, int max) =>
        energy.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

    /// <summary>Gold with thousands separators in the player's culture.</summary>
    public static string GoldLabel(int gold) => gold.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>
    /// The battle button: one energy for one battle. With none left the shop's energy tab opens instead. A press
    /// while the battle is already loading does nothing, so a double click never pays twice.
    /// </summary>
    public void Battle()
    {
        ClickSound();
        var db = Db;
        if (db is null || !db.IsRecordLoaded)
        {
            World.TryGet<GameServices>()?.Log.Error("A battle needs a signed-in player with a loaded record.");
            return;
        }

        if (db.Energy <= 0)
        {
            ShopWay(Tuning.Menu.EnergyShopTab);
            return;
        }

        var loader = World.TryGet<LoadingPanel>();
        if (loader is null || !loader.LoadScene(Tuning.Menu.GameScene, LoadingPanel.WayNone)) return;
        db.Energy--;
        battleButton.Interactable = false;
    }

    /// <summary>Shows the shop on tab <paramref name="i"/> (tab 4 is the energy offer).</summary>
    public void ShopWay(int i)
    {
        ShownShopTab = i;
        if (shopManager is not null)
        {
            shopManager.ShopOpen(i);
            return;
        }

        comingSoon.ShowShop(i);
    }

    /// <summary>Opens gift box <paramref name="i"/> (tiers 0 to 2).</summary>
    public void GiftOpen(int i)
    {
        if (giftManager is not null)
        {
            giftManager.GiftOpen(i);
            return;
        }

        comingSoon.ShowGiftBoxes();
    }

    /// <summary>Opens the weapon equipping scene.</summary>
    public void Inventory()
    {
        ClickSound();
        World.TryGet<LoadingPanel>()?.LoadScene(Tuning.Menu.InventoryScene, LoadingPanel.WayNone);
    }

    /// <summary>The XP of a level-up, credited on arrival from a battle (the loader's way 2).</summary>
    public void LevelUpdate(int xp)
    {
        if (levelManager is not null)
        {
            levelManager.LevelUpdate(xp);
            return;
        }

        World.TryGet<GameServices>()?.Log.Warn($"The menu has no level display; {xp} XP wait in the record for it.");
        if (Db is { IsRecordLoaded: true } db) db.Xp += xp;
        EnergyTextUpdate();
    }

    public void ClickSound() => MenuSounds.Click(World);

    /// <summary>Links the signed-in guest to the e-mail account in the form; the form's message tells the outcome.</summary>
    public async Task<bool> GuestConnect()
    {
        ClickSound();
        var accounts = World.TryGet<AuthenticationManager>();
        if (accounts is null)
        {
            ShowMessage(AuthenticationManager.GuestLinkFailed, Look.Failure);
            World.TryGet<GameServices>()?.Log.Error("Linking needs the account service, which did not start.");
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
                guestConnectMessage);
        }
        catch (Exception ex)
        {
            World.TryGet<GameServices>()?.Log.Error("Linking the guest failed: " + ex.Message);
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
