using System.Globalization;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The shop: items for gold or gems, gold packages and gift boxes for gems, and the energy offer (tab 4).
/// Every purchase is checked against the balance and then paid and delivered in one record update, so an
/// interruption can never leave the player charged without the goods.
/// </summary>
public sealed class ShopManager : Component
{
    public const int EnergyTab = Tuning.Menu.EnergyShopTab;

    public Text[] tapTransforms = [];
    public GameObject[] panels = [];
    public RectTransform? focusTransform;
    public Text? goldText;
    public Text? gemText;
    public Text? itemDetailText;
    public Text? itemDetailCountText;
    public Image? itemDetailImage;
    public GameObject?[] itemDetailPieces = new GameObject?[3];
    public GameObject?[] itemDetailStatus = new GameObject?[3];
    public GameObject? buyItemFailPanel;
    public GameObject? buyGiftFailPanel;
    public GameObject? buyGoldFailPanel;

    /// <summary>The question before gems are spent, its text, and the short "Purchased" note after a purchase.</summary>
    public GameObject? spendPanel;
    public Text? spendText;
    public Text? toast;
    public int currentPanelIndex;
    public int itemIndex;
    public Color tabTextColor = Tuning.Economy.TabTextColor;

    private Action? goldChanged;
    private Action? gemChanged;

    // The shop exists only while the menu's shop panel is built.
    public static ShopManager instance => World.Current.Require<ShopManager>("ShopManager.instance");

    /// <summary>The gem price of a gold package, or null when the amount is not one of the packages.</summary>
    public static int? GoldPackagePrice(int gold) => ShopRules.GoldPackagePrice(gold);

    public void TabClicked(int i)
    {
        if ((uint)i >= (uint)Math.Max(panels.Length, tapTransforms.Length))
        {
            return;
        }

        currentPanelIndex = i;
        for (var p = 0; p < panels.Length; p++)
        {
            panels[p].SetActive(p == i);
        }

        for (var t = 0; t < tapTransforms.Length; t++)
        {
            tapTransforms[t].Color = t == i ? Color.White : tabTextColor;
        }

        if (focusTransform is not null && i < tapTransforms.Length)
        {
            var target = tapTransforms[i].Rect().Transform.Parent?.GameObject.GetComponent<RectTransform>();
            if (target is not null)
            {
                focusTransform.DOAnchorPos(new System.Numerics.Vector2(target.AnchoredPosition.X, focusTransform.AnchoredPosition.Y), 0.2f)
                    .SetUpdate(true);
            }
        }
    }

    public void GoldTextUpdate()
    {
        if (goldText is not null)
        {
            goldText.Value = CounterText.Gold(Require<DatabaseManager>().Gold);
        }
    }

    public void GemTextUpdate()
    {
        if (gemText is not null)
        {
            gemText.Value = Require<DatabaseManager>().Gem.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ItemDetail(int i)
    {
        var items = Items.Current(World);
        if ((uint)i >= (uint)items.Length)
        {
            return;
        }

        itemIndex = i;
        var item = items[i];
        if (itemDetailText is not null)
        {
            itemDetailText.Value = item.name;
        }

        if (itemDetailImage is not null)
        {
            itemDetailImage.Icon = item.sprite;
            itemDetailImage.Color = Items.TierColor(i);
        }

        for (var t = 0; t < itemDetailStatus.Length; t++)
        {
            itemDetailStatus[t]?.SetActive(t == Items.Tier(i));
        }

        RefreshCount();
        var picture = item.itemType switch
        {
            ItemType.Ranged => 0,
            ItemType.Melee => 1,
            _ => 2,
        };
        for (var p = 0; p < itemDetailPieces.Length; p++)
        {
            itemDetailPieces[p]?.SetActive(p == picture);
        }
    }

    /// <summary>Buys one copy of the item in the detail view; false when the balance is short.</summary>
    public bool BuyItem()
    {
        var record = Require<DatabaseManager>();
        var items = Items.Current(World);
        if ((uint)itemIndex >= (uint)items.Length)
        {
            return false;
        }

        var id = itemIndex;
        var tier = Items.Tier(id);
        var bought = record.Apply(RecordActions.Of(RecordActions.BuyItem, ("item", id)), d => ShopRules.BuyItem(d, id, RuleInputs.Catalogue(World)));
        if (!bought.Accepted)
        {
            buyItemFailPanel?.SetActive(true);
            RefreshCount();
            return false;
        }

        PlayBuy();
        if (tier == 0)
        {
            EconomyCounters.GoldTextUpdate(World);
        }
        else
        {
            EconomyCounters.GemTextUpdate(World);
        }

        Analytics.LogEvent(AnalyticsEvents.Purchase, AnalyticsParameter.Of(Tuning.Economy.ItemPurchaseName[tier], id));
        RefreshCount();
        return true;
    }

    /// <summary>Buys the gold package of <paramref name="gold"/>; an amount that is no package has no price and is refused.</summary>
    public bool BuyGold(int gold)
    {
        var record = Require<DatabaseManager>();

        var bought = record.Apply(RecordActions.Of(RecordActions.BuyGold, ("gold", gold)), d => ShopRules.BuyGold(d, gold));
        switch (bought.Refusal)
        {
            case Refusal.None:
                break;
            case Refusal.Unknown:
                GameServices.Of(World).Log.Warn($"There is no gold package of {gold}; nothing was sold.");
                return false;
            default:
                buyGoldFailPanel?.SetActive(true);
                return false;
        }

        Analytics.LogEvent(AnalyticsEvents.Purchase, AnalyticsParameter.Of("Gold", gold));
        PlayBuy();
        EconomyCounters.GemTextUpdate(World);
        EconomyCounters.GoldTextUpdate(World);
        return true;
    }

    /// <summary>
    /// Buys and opens gift box <paramref name="i"/>; the gems and the box's content go in one update. True when
    /// it was bought, or, with the rules on the server, asked for: the box then opens with the server's draw when
    /// it answers.
    /// </summary>
    public bool BuyGiftbox(int i)
    {
        var record = Require<DatabaseManager>();
        if (!GiftReward.IsTier(i))
        {
            return false;
        }

        var bought = false;
        if (record.RulesOnServer)
        {
            Require<GiftManager>().Wait(i);
        }

        record.Ask(
            RecordActions.Of(RecordActions.BuyGiftBox, ("box", i)),
            d => ShopRules.BuyGiftBox(d, i, RuleInputs.Random(World), RuleInputs.Catalogue(World)),
            answer => bought = GiftBoxAnswered(i, answer));
        return bought || record.RulesOnServer;
    }

    private bool GiftBoxAnswered(int i, Ruling<GiftReward>? answer)
    {
        if (!IsAlive)
        {
            return false;
        }

        if (answer is not { Accepted: true } bought)
        {
            var gifts = Require<GiftManager>();
            if (answer is { Refusal: Refusal.ShortOfGems })
            {
                if (gifts.IsWaiting) gifts.Hide();
                buyGiftFailPanel?.SetActive(true);
            }
            else
            {
                gifts.NotOpened(GiftManager.RefusedTitle, GiftManager.RefusedNote);
            }

            return false;
        }

        Analytics.LogEvent(AnalyticsEvents.Purchase, AnalyticsParameter.Of("Giftbox", i));
        PlayBuy();
        Require<GiftManager>().Show(i, bought.Value);
        EconomyCounters.GemTextUpdate(World);
        return true;
    }

    /// <summary>The energy offer: one energy, no currency taken (never above the cap).</summary>
    public void BuyEnergy()
    {
        Analytics.LogEvent(AnalyticsEvents.Purchase, AnalyticsParameter.Of("Energy", "Ad"));
        Require<DatabaseManager>().Apply(RecordActions.Of(RecordActions.BuyEnergy), EnergyRules.Gift);
        EconomyCounters.EnergyTextUpdate(World);
    }

    protected override void Awake()
    {
        World.Register(this);
        var counters = EconomyCounters.Of(World);
        goldChanged = GoldTextUpdate;
        gemChanged = GemTextUpdate;
        counters.GoldChanged += goldChanged;
        counters.GemChanged += gemChanged;
    }

    protected override void OnEnable()
    {
        Analytics.LogEvent(AnalyticsEvents.ScreenView, AnalyticsParameter.Of("Shop", ""));
        GoldTextUpdate();
        GemTextUpdate();
    }

    // The counters outlive the menu scene's objects; a destroyed shop must not be refreshed.
    protected override void OnDestroy()
    {
        var counters = EconomyCounters.Of(World);
        counters.GoldChanged -= goldChanged;
        counters.GemChanged -= gemChanged;
        World.Unregister(this);
    }

    private IAnalytics Analytics => GameServices.Of(World).Analytics;

    private void RefreshCount()
    {
        if (itemDetailCountText is not null)
        {
            itemDetailCountText.Value = Require<DatabaseManager>().ItemCountGet(itemIndex).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Spending gems asks once: "Spend 10 gems for 9,500 gold?". Yes buys through <paramref name="buy"/>; a balance
    /// that is short goes straight to the purchase, whose refusal shows its own panel.
    /// </summary>
    public void AskSpend(int gems, string what, Func<bool> buy)
    {
        var record = Require<DatabaseManager>();
        if (spendPanel is null || spendText is null || record.Gem < gems)
        {
            if (buy()) ShowPurchased();
            return;
        }

        pendingSpend = buy;
        spendText.Value = SpendQuestion(gems, what);
        spendPanel.SetActive(true);
    }

    /// <summary>The question's text.</summary>
    public static string SpendQuestion(int gems, string what) =>
        "Spend " + gems.ToString(CultureInfo.InvariantCulture) + (gems == 1 ? " gem" : " gems") + " for " + what + "?";

    /// <summary>Yes to the question: the purchase, then the note when it went through.</summary>
    public void ConfirmSpend()
    {
        var buy = pendingSpend;
        pendingSpend = null;
        spendPanel?.SetActive(false);
        if (buy is not null && buy()) ShowPurchased();
    }

    /// <summary>No to the question: nothing is bought.</summary>
    public void CancelSpend()
    {
        pendingSpend = null;
        spendPanel?.SetActive(false);
    }

    /// <summary>The detail view's buy button: weapons priced in gems ask first, those priced in gold do not.</summary>
    public void BuyItemAsked()
    {
        var items = Items.Current(World);
        if ((uint)itemIndex >= (uint)items.Length) return;
        var tier = Items.Tier(itemIndex);
        if (tier == 0)
        {
            if (BuyItem()) ShowPurchased();
            return;
        }

        AskSpend(Tuning.Economy.ItemPrice[tier], items[itemIndex].name, BuyItem);
    }

    /// <summary>Whether the spend question is on screen.</summary>
    public bool IsAskingToSpend => spendPanel is { ActiveSelf: true };

    /// <summary>Shows "Purchased" for a moment over the shop.</summary>
    public void ShowPurchased()
    {
        if (toast is null || !toast.IsAlive) return;
        toastTween?.Kill();
        var group = toast.Transform.Parent!.GameObject.GetComponent<CanvasGroup>()!;
        group.Alpha = 1f;
        toast.Transform.Parent.GameObject.SetActive(true);
        var note = toast.Transform.Parent.GameObject;
        toastTween = this.Play(Tween.To(() => group.Alpha, v => group.Alpha = v, 0f, Tuning.Economy.ToastFadeSeconds)
            .SetDelay(Tuning.Economy.ToastSeconds)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                if (note.IsAlive) note.SetActive(false);
            }));
    }

    /// <summary>Whether the "Purchased" note is showing.</summary>
    public bool ShowsPurchased => toast is { IsAlive: true } && toast.Transform.Parent!.GameObject.ActiveSelf;

    private Func<bool>? pendingSpend;
    private Tween? toastTween;

    private void PlayBuy() => MenuSounds.Play(World, AudioCallers.buy);
}
