using System.Globalization;
using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// Builds the shop window: tabs for weapons, gold packages, gift boxes, promo codes and the energy offer
/// (tab 4), the item detail view, the counters and the fail panels. <see cref="Open"/> is the menu's entry point.
/// </summary>
public static class ShopPanel
{
    public static readonly string[] TabNames = ["Weapons", "Gold", "Gift Boxes", "Promo Codes", "Energy"];

    private static readonly string[] PiecesByType = ["Bishop · Rook · Queen", "Pawn · King", "Knight"];

    /// <summary>Shows the shop on tab <paramref name="tab"/>, building it on its own canvas the first time.</summary>
    public static ShopManager Open(World world, int tab)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The shop exists only while the menu's shop panel is built.
        var shop = world.TryGet<ShopManager>();
        if (shop is null || !shop.IsAlive)
        {
            shop = Build(Ui.Canvas(world, "ShopCanvas", sortOrder: Tuning.Layout.CanvasOrder.Shop).Transform);
        }

        shop.GameObject.SetActive(true);
        shop.TabClicked(tab);
        return shop;
    }

    public static void Close(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The shop exists only while the menu's shop panel is built.
        world.TryGet<ShopManager>()?.GameObject.SetActive(false);
    }

    public static ShopManager Build(UiParent parent)
    {
        var root = Ui.Panel(parent, "Shop", EconomyStyle.Backdrop);
        root.GameObject.SetActive(false);
        var shop = root.GameObject.AddComponent<ShopManager>();
        // Without the menu's catalogue object the built-in catalogue is used.
        if (root.World.TryGet<Items>() is null)
        {
            root.GameObject.AddComponent<Items>();
        }

        var window = Window(root, "Window", new Vector2(1720, 960));
        window.GameObject.AddComponent<Menu.FitToCanvas>();
        var title = Ui.Text(window, "Title", "Shop", 56f, TextAlign.MiddleLeft);
        title.Bold = true;
        title.Centre(new Vector2(0f, 1f), new Vector2(400, 80), new Vector2(340, -60));
        var cart = Icon(window, "Cart", UiIcons.Cart, EconomyStyle.Focus, new Vector2(64, 64));
        cart.Centre(new Vector2(0f, 1f), new Vector2(64, 64), new Vector2(70, -60));

        shop.goldText = Counter(window, "Gold", UiIcons.Gold, EconomyStyle.Gold, new Vector2(-620, -60));
        shop.gemText = Counter(window, "Gems", UiIcons.Gem, EconomyStyle.Gem, new Vector2(-330, -60));
        var close = RoundButton(window, "Close", UiIcons.Close, () => root.GameObject.SetActive(false));
        close.Centre(new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-64, -60));

        // Tabs: each header is a button whose text is the tab's label; the focus bar slides under the chosen one.
        var tabBar = Ui.Node(window, "Tabs");
        tabBar.Centre(new Vector2(0.5f, 1f), new Vector2(1640, 80), new Vector2(0, -150));
        shop.tapTransforms = new Text[TabNames.Length];
        var tabWidth = 1640f / TabNames.Length;
        for (var i = 0; i < TabNames.Length; i++)
        {
            var header = Ui.Image(tabBar, "Tab" + i, Color.Clear, "rect");
            header.Centre(new Vector2(0.5f, 0.5f), new Vector2(tabWidth, 80), new Vector2((i - 2) * tabWidth, 0));
            var button = header.GameObject.AddComponent<Button>();
            button.TargetGraphic = header;
            button.Colors = ColorBlock.None;
            var tab = i;
            button.OnClick += () => shop.TabClicked(tab);
            var label = Ui.Text(header, "Label", TabNames[i], 34f);
            label.Bold = true;
            shop.tapTransforms[i] = label;
        }

        var rule = Ui.Image(tabBar, "Rule", EconomyStyle.Border, "rect");
        rule.RaycastTarget = false;
        rule.Centre(new Vector2(0.5f, 0f), new Vector2(1640, 2), new Vector2(0, 0));
        var focus = Ui.Image(tabBar, "Focus", EconomyStyle.Focus, "rounded");
        focus.CornerRadius = 3f;
        focus.RaycastTarget = false;
        focus.Centre(new Vector2(0.5f, 0f), new Vector2(tabWidth - 60, 6), new Vector2(-2 * tabWidth, 3));
        shop.focusTransform = focus.Rect();

        var content = Ui.Node(window, "Content");
        content.Centre(new Vector2(0.5f, 0f), new Vector2(1640, 720), new Vector2(0, 390));
        shop.panels =
        [
            WeaponsTab(content, shop),
            GoldTab(content, shop),
            GiftTab(content, shop),
            PromoTab(content),
            EnergyTab(content),
        ];

        shop.buyItemFailPanel = FailPanel(root, "ItemFail", "Not enough gold or gems", "This weapon costs more than you have. Open gift boxes or win battles to earn more.");
        shop.buyGoldFailPanel = FailPanel(root, "GoldFail", "Not enough gems", "You need more gems for this gold package.");
        shop.buyGiftFailPanel = FailPanel(root, "GiftFail", "Not enough gems", "You need more gems for this gift box.");
        BuildSpendQuestion(root, shop);
        BuildToast(window, shop);

        // The gift panel opened by a purchase sits above the shop on its own canvas.
        if (root.World.TryGet<GiftManager>() is null)
        {
            GiftPanel.Build(Ui.Canvas(root.World, "GiftCanvas", sortOrder: Tuning.Layout.CanvasOrder.GiftBoxes));
        }

        shop.ItemDetail(0);
        return shop;
    }

    /// <summary>Said under the weapons: they are for looks, so nobody buys one to win.</summary>
    public const string WeaponsNote = "Weapons change only how your pieces look, never how they fight.";

    private static GameObject WeaponsTab(RectTransform content, ShopManager shop)
    {
        var tab = Ui.Node(content, "WeaponsTab");
        var items = Items.Current(tab.World);
        var columns = Tuning.Layout.ShopItemColumns;
        var cell = Tuning.Layout.ShopItemCell;
        var grid = Ui.Node(tab, "Items").GameObject.AddComponent<GridLayout>();
        grid.Columns = columns;
        grid.CellSize = new Vector2(cell, cell);
        grid.Align = LayoutAlign.Start;
        grid.Padding = Tuning.Layout.ShopItemPadding;
        for (var id = 0; id < items.Length; id++)
        {
            var card = Card(grid, "Item" + id, new Vector2(cell - Tuning.Layout.ShopItemGap, cell - Tuning.Layout.ShopItemGap));
            var tier = Ui.Image(card, "Tier", Items.TierColor(id).WithAlpha(0.22f), "rounded");
            tier.CornerRadius = 16f;
            tier.RaycastTarget = false;
            tier.Centre(new Vector2(0.5f, 0f), new Vector2(cell - 14, 10), new Vector2(0, 5));
            var icon = Icon(card, "Icon", items[id].sprite, Items.TierColor(id), new Vector2(96, 96));
            icon.Centre(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, 6));
            var button = card.GameObject.AddComponent<Button>();
            button.TargetGraphic = card;
            var item = id;
            button.OnClick += () => shop.ItemDetail(item);
        }

        grid.Arrange();

        var note = Ui.Text(tab, "LooksNote", WeaponsNote, 26f);
        note.Color = EconomyStyle.Muted;
        note.Wrap = true;
        note.Centre(new Vector2(0f, 1f), new Vector2(columns * cell, 60), new Vector2(13 + columns * cell / 2f, -675));

        var detail = Card(tab, "Detail", new Vector2(640, 680));
        detail.Centre(new Vector2(1f, 0.5f), new Vector2(640, 690), new Vector2(-330, 0));
        var glow = Ui.Image(detail, "Glow", new Color(1f, 1f, 1f, 0.06f), "circle");
        glow.RaycastTarget = false;
        glow.Centre(new Vector2(0.5f, 1f), new Vector2(260, 260), new Vector2(0, -170));
        shop.itemDetailImage = Icon(detail, "Icon", UiIcons.Sword, Color.White, new Vector2(200, 200));
        shop.itemDetailImage.Centre(new Vector2(0.5f, 1f), new Vector2(200, 200), new Vector2(0, -170));
        shop.itemDetailText = Ui.Text(detail, "Name", "", 44f);
        shop.itemDetailText.Bold = true;
        shop.itemDetailText.Centre(new Vector2(0.5f, 1f), new Vector2(600, 60), new Vector2(0, -330));

        shop.itemDetailStatus = new GameObject?[3];
        for (var t = 0; t < 3; t++)
        {
            var badge = Ui.Image(detail, "Tier" + t, Tuning.Economy.TierColor[t], "rounded");
            badge.CornerRadius = 14f;
            badge.Centre(new Vector2(0.5f, 1f), new Vector2(170, 44), new Vector2(0, -388));
            var label = Ui.Text(badge, "Label", Tuning.Economy.TierName[t].ToUpperInvariant(), 24f);
            label.Bold = true;
            label.Color = new Color(0.08f, 0.08f, 0.12f);
            badge.GameObject.SetActive(false);
            shop.itemDetailStatus[t] = badge.GameObject;
        }

        shop.itemDetailPieces = new GameObject?[3];
        for (var p = 0; p < 3; p++)
        {
            var worn = Ui.Text(detail, "Pieces" + p, "Worn by " + PiecesByType[p], 28f);
            worn.Color = EconomyStyle.Muted;
            worn.Centre(new Vector2(0.5f, 1f), new Vector2(600, 40), new Vector2(0, -440));
            worn.GameObject.SetActive(false);
            shop.itemDetailPieces[p] = worn.GameObject;
        }

        var owned = Ui.Text(detail, "OwnedLabel", "Owned", 28f, TextAlign.MiddleRight);
        owned.Color = EconomyStyle.Muted;
        owned.Centre(new Vector2(0.5f, 0f), new Vector2(200, 40), new Vector2(-110, 212));
        shop.itemDetailCountText = Ui.Text(detail, "Owned", "0", 34f, TextAlign.MiddleLeft);
        shop.itemDetailCountText.Bold = true;
        shop.itemDetailCountText.Centre(new Vector2(0.5f, 0f), new Vector2(200, 40), new Vector2(110, 212));

        var price = Ui.Text(detail, "Price", "", 38f, TextAlign.MiddleLeft);
        price.Bold = true;
        price.Centre(new Vector2(0.5f, 0f), new Vector2(300, 50), new Vector2(140, 150));
        var priceIcon = Icon(detail, "PriceIcon", UiIcons.Gold, EconomyStyle.Gold, new Vector2(44, 44));
        priceIcon.Centre(new Vector2(0.5f, 0f), new Vector2(44, 44), new Vector2(-40, 150));
        var buy = Ui.Button(detail, "Buy", "Buy", shop.BuyItemAsked);
        buy.Centre(new Vector2(0.5f, 0f), new Vector2(360, 88), new Vector2(0, 70));
        Tint(buy, EconomyStyle.Buy);

        // The price line follows the item in the detail view.
        var follow = detail.GameObject.AddComponent<DetailPrice>();
        follow.Shop = shop;
        follow.Price = price;
        follow.PriceIcon = priceIcon;
        return tab.GameObject;
    }

    private static GameObject GoldTab(RectTransform content, ShopManager shop)
    {
        var tab = Ui.Node(content, "GoldTab");
        var row = CardRow(tab, Tuning.Layout.ShopGoldCardGap);
        var packages = Tuning.Economy.GoldPackages;
        for (var i = 0; i < packages.Length; i++)
        {
            var (gold, gems) = packages[i];
            var card = Card(tab, "Package" + i, Tuning.Layout.ShopGoldCard);
            var pile = Icon(card, "Icon", UiIcons.Gold, EconomyStyle.Gold, new Vector2(110 + i * 18, 110 + i * 18));
            pile.Centre(new Vector2(0.5f, 1f), new Vector2(110 + i * 18, 110 + i * 18), new Vector2(0, -150));
            var amount = Ui.Text(card, "Amount", CounterText.Gold(gold), 44f);
            amount.Bold = true;
            amount.Color = EconomyStyle.Gold;
            amount.Centre(new Vector2(0.5f, 0.5f), new Vector2(290, 60), new Vector2(0, -40));
            var caption = Ui.Text(card, "Caption", "gold", 28f);
            caption.Color = EconomyStyle.Muted;
            caption.Centre(new Vector2(0.5f, 0.5f), new Vector2(290, 40), new Vector2(0, -90));
            var package = gold;
            var price = gems;
            PriceButton(card, gems.ToString(CultureInfo.InvariantCulture), UiIcons.Gem, EconomyStyle.Gem,
                () => shop.AskSpend(price, CounterText.Gold(package) + " gold", () => shop.BuyGold(package)));
        }

        row.Arrange();

        return Hidden(tab);
    }

    private static GameObject GiftTab(RectTransform content, ShopManager shop)
    {
        var tab = Ui.Node(content, "GiftTab");
        var row = CardRow(tab, Tuning.Layout.ShopGiftCardGap);
        for (var i = 0; i < Tuning.Economy.GiftBoxTiers; i++)
        {
            var card = Card(tab, "Box" + i, Tuning.Layout.ShopGiftCard);
            var glow = Ui.Image(card, "Glow", GiftPanel.BoxColors[i].WithAlpha(0.15f), "circle");
            glow.RaycastTarget = false;
            glow.Centre(new Vector2(0.5f, 1f), new Vector2(260, 260), new Vector2(0, -170));
            var box = Icon(card, "Icon", UiIcons.Gift, GiftPanel.BoxColors[i], new Vector2(170 + i * 20, 170 + i * 20));
            box.Centre(new Vector2(0.5f, 1f), new Vector2(170 + i * 20, 170 + i * 20), new Vector2(0, -170));
            var name = Ui.Text(card, "Name", GiftPanel.BoxNames[i], 40f);
            name.Bold = true;
            name.Color = GiftPanel.BoxColors[i];
            name.Centre(new Vector2(0.5f, 0.5f), new Vector2(440, 60), new Vector2(0, -40));
            var odds = Ui.Text(card, "Odds", ContentsText(i), 26f);
            odds.Color = EconomyStyle.Muted;
            odds.Wrap = true;
            odds.Centre(new Vector2(0.5f, 0.5f), new Vector2(420, 110), new Vector2(0, -118));
            var tier = i;
            PriceButton(card, Tuning.Economy.GiftBoxPrice[i].ToString(CultureInfo.InvariantCulture), UiIcons.Gem, EconomyStyle.Gem,
                () => shop.AskSpend(Tuning.Economy.GiftBoxPrice[tier], "a " + GiftPanel.BoxNames[tier], () => shop.BuyGiftbox(tier)));
        }

        row.Arrange();

        return Hidden(tab);
    }

    private static GameObject PromoTab(RectTransform content)
    {
        var tab = Ui.Node(content, "PromoTab");
        PromoPanel.Build(tab);
        return Hidden(tab);
    }

    private static GameObject EnergyTab(RectTransform content)
    {
        var tab = Ui.Node(content, "EnergyTab");
        var card = Card(tab, "Offer", new Vector2(760, 560));
        card.Centre(new Vector2(0.5f, 0.5f), new Vector2(760, 560));
        var glow = Ui.Image(card, "Glow", EconomyStyle.Energy.WithAlpha(0.14f), "circle");
        glow.RaycastTarget = false;
        glow.Centre(new Vector2(0.5f, 1f), new Vector2(260, 260), new Vector2(0, -170));
        var bolt = Icon(card, "Icon", UiIcons.Energy, EconomyStyle.Energy, new Vector2(200, 200));
        bolt.Centre(new Vector2(0.5f, 1f), new Vector2(200, 200), new Vector2(0, -170));
        var title = Ui.Text(card, "Title", "+1 Energy", 52f);
        title.Bold = true;
        title.Color = EconomyStyle.Energy;
        title.Centre(new Vector2(0.5f, 0.5f), new Vector2(700, 70), new Vector2(0, -50));
        var note = Ui.Text(card, "Note", EnergyOffer.OfferText, 28f);
        note.Color = EconomyStyle.Muted;
        note.Wrap = true;
        note.Centre(new Vector2(0.5f, 0.5f), new Vector2(620, 90), new Vector2(0, -125));
        var watch = Ui.Button(card, "Watch", "Watch advert");
        watch.Centre(new Vector2(0.5f, 0f), new Vector2(420, 90), new Vector2(0, 80));
        Tint(watch, EconomyStyle.Buy);
        var play = Icon(watch, "Play", UiIcons.Play, Color.White, new Vector2(40, 40));
        play.Centre(new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(50, 0));
        var handler = watch.GameObject.AddComponent<RewardedAdHandler>();
        handler._showAdButton = watch;
        handler._rewardedOption = RewardedAdHandler.RewardedOption.energyReward;
        card.GameObject.AddComponent(new EnergyOffer { watch = watch, note = note });
        // Adverts are optional: without an advert service the offers that need one are left out.
        if (tab.World.TryGet<IRewardedAdService>() is null)
        {
            tab.GameObject.AddComponent<AdsInitializer>();
        }

        return Hidden(tab);
    }

    /// <summary>
    /// What box <paramref name="tier"/> may hold, one line each with its chance: the range of gold, the range of
    /// gems, or one weapon; so a box is never bought blind.
    /// </summary>
    public static string ContentsText(int tier)
    {
        var gold = Tuning.Economy.GiftGoldBelow[tier];
        var gems = Tuning.Economy.GiftGemBelow[tier] - gold;
        var item = 1f - Tuning.Economy.GiftGemBelow[tier];
        var multiplier = tier + 1;
        return Percent(gold) + "  " + CounterText.Gold(Tuning.Economy.GiftGoldMin * multiplier) + "–" + CounterText.Gold((Tuning.Economy.GiftGoldMax - 1) * multiplier) + " gold\n"
            + Percent(gems) + "  " + CounterText.Plain(Tuning.Economy.GiftGemMin * multiplier) + "–" + CounterText.Plain((Tuning.Economy.GiftGemMax - 1) * multiplier) + " gems\n"
            + Percent(item) + "  one weapon";

        static string Percent(float share) => CounterText.Plain((int)MathF.Round(share * 100)) + "%";
    }

    private static GameObject Hidden(RectTransform tab)
    {
        tab.GameObject.SetActive(false);
        return tab.GameObject;
    }

    private static Image Window(UiParent parent, string name, Vector2 size)
    {
        var window = Ui.Image(parent, name, EconomyStyle.Window, "rounded");
        window.CornerRadius = 32f;
        window.BorderColor = EconomyStyle.Border;
        window.BorderWidth = 2f;
        window.Centre(new Vector2(0.5f, 0.5f), size);
        return window;
    }

    /// <summary>A tab's cards side by side, <paramref name="gap"/> apart, the row centred in the tab.</summary>
    private static StackLayout CardRow(RectTransform tab, float gap)
    {
        var row = tab.GameObject.AddComponent<StackLayout>();
        row.Direction = StackDirection.Right;
        row.Spacing = gap;
        row.Run = LayoutAlign.Center;
        return row;
    }

    private static Image Card(UiParent parent, string name, Vector2 size)
    {
        var card = Ui.Image(parent, name, EconomyStyle.Card, "rounded");
        card.CornerRadius = 22f;
        card.GradientTop = EconomyStyle.CardTop;
        card.BorderColor = EconomyStyle.Border;
        card.BorderWidth = 2f;
        card.Rect().Center(size);
        return card;
    }

    private static Image Icon(UiParent parent, string name, IconId icon, Color color, Vector2 size)
    {
        var image = Ui.Image(parent, name, color, icon);
        image.RaycastTarget = false;
        image.Rect().Center(size);
        return image;
    }

    private static Text Counter(Image window, string name, IconId icon, Color color, Vector2 offset)
    {
        var pill = Ui.Image(window, name, new Color(0f, 0f, 0f, 0.35f), "rounded");
        pill.CornerRadius = 30f;
        pill.Centre(new Vector2(1f, 1f), new Vector2(260, 60), offset);
        var glyph = Icon(pill, "Icon", icon, color, new Vector2(50, 50));
        glyph.Centre(new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(36, 0));
        var text = Ui.Text(pill, "Value", "0", 32f, TextAlign.MiddleRight);
        text.Bold = true;
        text.Centre(new Vector2(1f, 0.5f), new Vector2(180, 50), new Vector2(-110, 0));
        return text;
    }

    private static Image RoundButton(Image parent, string name, IconId icon, Action onClick)
    {
        var circle = Ui.Image(parent, name, new Color(1f, 1f, 1f, 0.12f), "circle");
        var button = circle.GameObject.AddComponent<Button>();
        button.TargetGraphic = circle;
        button.OnClick += onClick;
        var glyph = Ui.Image(circle, "Icon", Color.White, icon);
        glyph.RaycastTarget = false;
        glyph.Fill(18f);
        return circle;
    }

    private static void PriceButton(Image card, string price, IconId icon, Color color, Action onClick)
    {
        var button = Ui.Button(card, "Buy", price, onClick);
        button.Centre(new Vector2(0.5f, 0f), new Vector2(220, 80), new Vector2(0, 70));
        Tint(button, EconomyStyle.Buy);
        if (button.Label is { } label)
        {
            label.Sized(new Vector2(-60, 0)).At(new Vector2(26, 0));
        }

        var glyph = Icon(button, "Icon", icon, color, new Vector2(40, 40));
        glyph.Centre(new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(44, 0));
    }

    private static void Tint(Button button, Color color)
    {
        if (button.TargetGraphic is Image image)
        {
            image.Color = color;
        }
    }

    private static GameObject FailPanel(Image root, string name, string title, string message)
    {
        var panel = Ui.Panel(root, name, new Color(0f, 0f, 0f, 0.55f));
        var window = Window(panel, "Window", new Vector2(760, 400));
        var heading = Ui.Text(window, "Title", title, 44f);
        heading.Bold = true;
        heading.Color = new Color(1f, 0.45f, 0.4f);
        heading.Centre(new Vector2(0.5f, 1f), new Vector2(700, 70), new Vector2(0, -70));
        var body = Ui.Text(window, "Message", message, 28f);
        body.Wrap = true;
        body.Color = EconomyStyle.Muted;
        body.Centre(new Vector2(0.5f, 0.5f), new Vector2(660, 120), new Vector2(0, 10));
        var ok = Ui.Button(window, "Ok", "OK", () => panel.GameObject.SetActive(false));
        ok.Centre(new Vector2(0.5f, 0f), new Vector2(240, 80), new Vector2(0, 70));
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>The size of the dialog that asks before gems are spent.</summary>
    public static readonly Vector2 SpendWindow = new(800, 380);

    private static void BuildSpendQuestion(Image root, ShopManager shop)
    {
        var panel = Ui.Panel(root, "SpendPanel", new Color(0f, 0f, 0f, 0.55f));
        var window = Window(panel, "Window", SpendWindow);
        window.GameObject.AddComponent<Menu.FitToCanvas>();
        var icon = Icon(window, "Icon", UiIcons.Gem, EconomyStyle.Gem, new Vector2(72, 72));
        icon.Centre(new Vector2(0.5f, 1f), new Vector2(72, 72), new Vector2(0, -60));
        var question = Ui.Text(window, "Question", "", 36f);
        question.Bold = true;
        question.Wrap = true;
        question.Centre(new Vector2(0.5f, 0.5f), new Vector2(720, 110), new Vector2(0, 10));
        var cancel = Ui.Button(window, "Cancel", "Cancel", shop.CancelSpend);
        cancel.Centre(new Vector2(0.5f, 0f), new Vector2(240, 80), new Vector2(-140, 60));
        Tint(cancel, new Color(1f, 1f, 1f, 0.12f));
        var yes = Ui.Button(window, "Spend", "Spend", shop.ConfirmSpend);
        yes.Centre(new Vector2(0.5f, 0f), new Vector2(240, 80), new Vector2(140, 60));
        Tint(yes, EconomyStyle.Buy);
        panel.GameObject.SetActive(false);
        shop.spendPanel = panel.GameObject;
        shop.spendText = question;
    }

    private static void BuildToast(Image window, ShopManager shop)
    {
        var note = Ui.Image(window, "Purchased", new Color(0.12f, 0.32f, 0.18f, 0.96f), "rounded");
        note.CornerRadius = 26f;
        note.BorderColor = Menu.Look.XpColor;
        note.BorderWidth = 2f;
        note.RaycastTarget = false;
        // At the window's foot, where nothing else is: at the top it sat under the gold counter.
        note.Centre(new Vector2(0.5f, 0f), new Vector2(300, 64), new Vector2(0, 22));
        note.GameObject.AddComponent<CanvasGroup>();
        var check = Icon(note, "Icon", UiIcons.Check, Menu.Look.Ink, new Vector2(36, 36));
        check.Centre(new Vector2(0f, 0.5f), new Vector2(36, 36), new Vector2(48, 0));
        var text = Ui.Text(note, "Label", "Purchased", 32f);
        text.Bold = true;
        text.Centre(new Vector2(0.5f, 0.5f), new Vector2(200, 50), new Vector2(22, 0));
        note.GameObject.SetActive(false);
        shop.toast = text;
    }

    /// <summary>Keeps the detail view's price line on the item it shows.</summary>
    private sealed class DetailPrice : Component, IUpdatable
    {
        private int shown = -1;

        public ShopManager? Shop { get; set; }

        public Text? Price { get; set; }

        public Image? PriceIcon { get; set; }

        public void Update()
        {
            if (Shop is null || Price is null || PriceIcon is null || Shop.itemIndex == shown)
            {
                return;
            }

            shown = Shop.itemIndex;
            var tier = Items.Tier(shown);
            Price.Value = tier == 0 ? CounterText.Gold(Tuning.Economy.ItemPrice[tier]) : CounterText.Plain(Tuning.Economy.ItemPrice[tier]);
            PriceIcon.Icon = tier == 0 ? UiIcons.Gold : UiIcons.Gem;
            PriceIcon.Color = tier == 0 ? EconomyStyle.Gold : EconomyStyle.Gem;
        }
    }
}
