/*
 * Builds the shop window in code and hands its live parts to a ShopManager, which then runs the
 * tabs, the detail view and the purchases. Open finds the world's shop or has Build make one,
 * shows it and picks the tab; Close hides it, so a living shop is used again with its state. Build
 * fills the manager's fields from one method per tab and ends by selecting the first item, which
 * needs the detail fields in place. Buttons call back into the manager, and a small component on
 * the detail card follows its selected item to write the price.
 */
using System.Globalization;
using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

using Layout = Tarnholm.Game.Tuning.Layout.Shop;

namespace Tarnholm.Game.Economy;

/// <summary>
/// Builds the shop window: tabs for weapons, gold packages, gift boxes, promo codes and the energy offer
/// (tab 4), the item detail view, the counters and the fail panels. <see cref="Open"/> is the menu's entry point.
/// </summary>
public static class ShopPanel
{
    /// <summary>
    /// The position is the tab's number: Build makes one header per name, and TabClicked switches
    /// the panel with the same index. A name moved or added here needs the same change in the
    /// panels list in Build and in the numbers callers pass to Open.
    /// </summary>
    public static readonly string[] TabNames = ["Weapons", "Gold", "Gift Boxes", "Promo Codes", "Energy"];

    /// <summary>
    /// Ordered by the picture number that ShopManager.ItemDetail picks: 0 for Ranged, 1 for Melee
    /// and 2 for the remaining types. Reordering the texts would name the wrong pieces for a
    /// weapon.
    /// </summary>
    private static readonly string[] PiecesByType = ["Bishop · Rook · Queen", "Pawn · King", "Knight"];

    /// <summary>Shows the shop on tab <paramref name="tab"/>, building it on its own canvas the first time.</summary>
    public static ShopManager Open(World world, int tab)
    {
        // A null world fails here with a clear exception, before anything is looked up or built.
        ArgumentNullException.ThrowIfNull(world);
        // The shop exists only while the menu's shop panel is built.
        var shop = world.TryGet<ShopManager>();
        // A manager may still be found after its object was destroyed, so being registered is not
        // enough; a dead one is replaced by a fresh build on a new canvas.
        if (shop is null || !shop.IsAlive)
        {
            shop = Build(Menu.Look.Canvas(world, "ShopCanvas", sortOrder: Tuning.Layout.CanvasOrder.Shop).Transform);
        }

        // Build leaves the root hidden, so a new shop and one that was closed both need switching
        // on here.
        shop.GameObject.SetActive(true);
        // TabClicked ignores a number outside the tabs, so a bad one leaves the shop on the tab it
        // had; for a fresh shop that is the weapons tab, the one panel built visible.
        shop.TabClicked(tab);
        return shop;
    }

    /// <summary>
    /// Hides the shop without destroying it, so the next Open skips the build. With no shop in the
    /// world this does nothing, and none is built just to be hidden.
    /// </summary>
    public static void Close(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The shop exists only while the menu's shop panel is built.
        world.TryGet<ShopManager>()?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the whole window under the given parent and returns it hidden. The world must already
    /// hold a DatabaseManager, because selecting the first item at the end reads the owned count
    /// from it.
    /// </summary>
    public static ShopManager Build(UiParent parent)
    {
        var root = Ui.Panel(parent, "Shop", EconomyStyle.Backdrop);
        // Hidden while it is being filled, so the shop is first shown by Open, after the texts,
        // panels and tabs have been handed to the manager.
        root.GameObject.SetActive(false);
        var shop = root.GameObject.AddComponent<ShopManager>();
        // Without the menu's catalogue object the built-in catalogue is used.
        if (root.World.TryGet<Items>() is null)
        {
            // Added before the tabs are built, since WeaponsTab makes its cards from the catalogue
            // that Items.Current returns.
            root.GameObject.AddComponent<Items>();
        }

        var window = Window(root, "Window", Layout.Window);
        window.GameObject.AddComponent<Menu.FitToCanvas>();
        // The heading's parts stay the window's own children, each on the heading's line.
        var title = Ui.Text(window, "Title", "Shop", Layout.TitleSize, TextAlign.MiddleLeft);
        title.Bold = true;
        title.Centre(new Vector2(0f, 1f), Layout.Title, new Vector2(Layout.TitleLeft, Layout.HeadingMiddle));
        var cart = Icon(window, "Cart", UiIcons.Cart, EconomyStyle.Focus, new Vector2(Layout.Cart, Layout.Cart));
        cart.Centre(new Vector2(0f, 1f), new Vector2(Layout.Cart, Layout.Cart), new Vector2(Layout.CartLeft, Layout.HeadingMiddle));

        // The counters start at "0"; ShopManager writes the balances into them when it is enabled
        // and again whenever EconomyCounters reports a change.
        shop.goldText = Counter(window, "Gold", UiIcons.Gold, EconomyStyle.Gold, new Vector2(Layout.GoldRight, Layout.HeadingMiddle));
        shop.gemText = Counter(window, "Gems", UiIcons.Gem, EconomyStyle.Gem, new Vector2(Layout.GemsRight, Layout.HeadingMiddle));
        // Does the same as Close: the root is switched off and the manager stays in the world for
        // the next Open.
        var close = RoundButton(window, "Close", UiIcons.Close, () => root.GameObject.SetActive(false));
        close.Centre(new Vector2(1f, 1f), new Vector2(Layout.Close, Layout.Close), new Vector2(Layout.CloseRight, Layout.HeadingMiddle));

        // Tabs: a row of equal headers, each a button whose text is the tab's label; the focus bar slides under
        // the chosen one, measured from the bar's left edge as the row places the headers.
        var tabBar = Ui.Node(window, "Tabs");
        tabBar.Centre(new Vector2(0.5f, 1f), Layout.TabBar, new Vector2(0, Layout.TabBarMiddle));
        var headers = Ui.Node(tabBar, "Headers").GameObject.AddComponent<StackLayout>();
        headers.Direction = StackDirection.Right;
        shop.tapTransforms = new Text[TabNames.Length];
        // The headers share the bar equally, so with five names each gets a fifth of its width.
        // The focus bar below is sized from the same number.
        var tabWidth = Layout.TabBar.X / TabNames.Length;
        for (var i = 0; i < TabNames.Length; i++)
        {
            var header = Ui.Image(headers, "Tab" + i, Color.Clear, "rect");
            header.Rect().Center(new Vector2(tabWidth, Layout.TabBar.Y));
            var button = header.GameObject.AddComponent<Button>();
            button.TargetGraphic = header;
            button.Colors = ColorBlock.None;
            // A for loop has one variable shared by all its closures. Without this copy every
            // header would pass the final value, 5 for five tabs, which TabClicked rejects as out
            // of range.
            var tab = i;
            button.OnClick += () => shop.TabClicked(tab);
            var label = Ui.Text(header, "Label", TabNames[i], Layout.TabLabelSize);
            label.Bold = true;
            // TabClicked recolours this label and takes its parent as the header to slide the
            // focus bar to, so the label must stay a direct child of the header.
            shop.tapTransforms[i] = label;
        }

        // The headers get their positions here. TabClicked reads a header's X to aim the focus
        // bar, so this has to run before the first tab is chosen.
        headers.Arrange();
        var rule = Ui.Image(tabBar, "Rule", EconomyStyle.Border, "rect");
        // The rule lies across the foot of the headers; as no raycast target it leaves their
        // clicks alone.
        rule.RaycastTarget = false;
        rule.Centre(new Vector2(0.5f, 0f), new Vector2(Layout.TabBar.X, Layout.TabRule));
        var focus = Ui.Image(tabBar, "Focus", EconomyStyle.Focus, "rounded");
        focus.CornerRadius = Layout.FocusBarRadius;
        focus.RaycastTarget = false;
        // Starts under the first header: half a tab width from the left edge is that header's
        // middle. TabClicked later changes X and keeps the Y set here.
        focus.Centre(Vector2.Zero, new Vector2(tabWidth - Layout.FocusInset, Layout.FocusBar), new Vector2(tabWidth * 0.5f, Layout.FocusBar * 0.5f));
        shop.focusTransform = focus.Rect();

        var content = Ui.Node(window, "Content");
        content.Centre(new Vector2(0.5f, 0f), Layout.Content, new Vector2(0, Layout.ContentMiddle));
        // Same order as TabNames, because TabClicked shows the panel whose index equals the tab's.
        // The weapons tab comes back visible and the others hidden, which matches a shop standing
        // on tab 0.
        shop.panels =
        [
            WeaponsTab(content, shop),
            GoldTab(content, shop),
            GiftTab(content, shop),
            PromoTab(content),
            EnergyTab(content),
        ];

        // ShopManager shows this when BuyItem is refused. One text serves both currencies, as the
        // item's tier decides whether gold or gems were short.
        shop.buyItemFailPanel = FailPanel(root, "ItemFail", "Not enough gold or gems", "This weapon costs more than you have. Open gift boxes or win battles to earn more.");
        shop.buyGoldFailPanel = FailPanel(root, "GoldFail", "Not enough gems", "You need more gems for this gold package.");
        shop.buyGiftFailPanel = FailPanel(root, "GiftFail", "Not enough gems", "You need more gems for this gift box.");
        BuildSpendQuestion(root, shop);
        BuildToast(window, shop);

        // The gift panel opened by a purchase sits above the shop on its own canvas.
        if (root.World.TryGet<GiftManager>() is null)
        {
            // ShopManager.BuyGiftbox requires a GiftManager to show the box's content, so one is
            // built here unless the world has it already.
            GiftPanel.Build(Menu.Look.Canvas(root.World, "GiftCanvas", sortOrder: Tuning.Layout.CanvasOrder.GiftBoxes));
        }

        // Fills the name, picture, tier badge, wearer and owned count, which are blank or hidden
        // until now. It must follow WeaponsTab, which creates those parts. With an empty catalogue
        // it returns early and they stay blank.
        shop.ItemDetail(0);
        return shop;
    }

    /// <summary>Said under the weapons: they are for looks, so nobody buys one to win.</summary>
    public const string WeaponsNote = "Weapons change only how your pieces look, never how they fight.";

    /// <summary>
    /// Lays out one card per catalogue item on the left and the detail card on the right, and
    /// stores the detail card's parts in the manager for ItemDetail to fill.
    /// </summary>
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
        // The id is the item's index in the catalogue, and the same number goes to Items.TierColor
        // here and to ItemDetail on a click. Cards must therefore follow the catalogue's order.
        for (var id = 0; id < items.Length; id++)
        {
            // The card is smaller than its grid cell by ShopItemGap, and that difference is the
            // space seen between neighbours.
            var card = Card(grid, "Item" + id, new Vector2(cell - Tuning.Layout.ShopItemGap, cell - Tuning.Layout.ShopItemGap));
            var tier = Ui.Image(card, "Tier", Items.TierColor(id).WithAlpha(0.22f), "rounded");
            tier.CornerRadius = Layout.TierStripRadius;
            tier.RaycastTarget = false;
            tier.Centre(new Vector2(0.5f, 0f), new Vector2(cell - Layout.TierStripInset, Layout.TierStrip), new Vector2(0, Layout.TierStrip * 0.5f));
            var icon = Icon(card, "Icon", items[id].sprite, Items.TierColor(id), new Vector2(Layout.ItemIcon, Layout.ItemIcon));
            icon.Centre(new Vector2(0.5f, 0.5f), new Vector2(Layout.ItemIcon, Layout.ItemIcon), new Vector2(0, Layout.ItemIconRise));
            var button = card.GameObject.AddComponent<Button>();
            button.TargetGraphic = card;
            // Copied per card for the click handler, as with the tab headers. The shared loop
            // variable would end at items.Length, an index ItemDetail ignores, so no card would
            // respond.
            var item = id;
            button.OnClick += () => shop.ItemDetail(item);
        }

        grid.Arrange();

        var note = Ui.Text(tab, "LooksNote", WeaponsNote, Layout.NoteSize);
        note.Color = EconomyStyle.Muted;
        note.Wrap = true;
        // The note is as wide as the grid and is placed by its middle, so half its width is added
        // to the left margin: for a grid 400 wide, 200 is added.
        note.Centre(new Vector2(0f, 1f), new Vector2(columns * cell, Layout.LooksNoteHeight), new Vector2(Layout.LooksNoteLeft + columns * cell / 2f, Layout.LooksNoteDrop));

        var detail = Card(tab, "Detail", Layout.Detail);
        detail.Centre(new Vector2(1f, 0.5f), Layout.Detail, new Vector2(Layout.DetailRight, 0));
        var glow = Ui.Image(detail, "Glow", new Color(1f, 1f, 1f, 0.06f), "circle");
        glow.RaycastTarget = false;
        glow.Centre(new Vector2(0.5f, 1f), new Vector2(Layout.Glow, Layout.Glow), new Vector2(0, Layout.PictureDrop));
        // The sword and white are replaced as soon as ItemDetail runs, which sets the item's own
        // picture and its tier colour.
        shop.itemDetailImage = Icon(detail, "Icon", UiIcons.Sword, Color.White, new Vector2(Layout.DetailPicture, Layout.DetailPicture));
        shop.itemDetailImage.Centre(new Vector2(0.5f, 1f), new Vector2(Layout.DetailPicture, Layout.DetailPicture), new Vector2(0, Layout.PictureDrop));

        // Under the picture, one under the other: the name, the tier shown and who wears the weapon.
        var facts = Menu.Look.Column(detail, "Facts", new Vector2(0.5f, 1f), new Vector2(0, Layout.FactsTop), Layout.FactsGap);
        facts.Cross = LayoutAlign.Center;
        shop.itemDetailText = Ui.Text(facts, "Name", "", Layout.ItemNameSize);
        shop.itemDetailText.Bold = true;
        shop.itemDetailText.Rect().Center(Layout.ItemName);

        // Replaces the manager's default array with one slot per tier name. ItemDetail shows the
        // slot whose index equals the item's tier, so TierName and TierColor must both follow the
        // tier numbers.
        shop.itemDetailStatus = new GameObject?[Tuning.Economy.TierName.Length];
        for (var t = 0; t < shop.itemDetailStatus.Length; t++)
        {
            var badge = Ui.Image(facts, "Tier" + t, Tuning.Economy.TierColor[t], "rounded");
            badge.CornerRadius = Layout.TierBadgeRadius;
            badge.Rect().Center(Layout.TierBadge);
            // The column already puts FactsGap between its parts, so the badge adds just the
            // difference. With a FactsGap of 8 and a WornByGap of 20 it adds 12, and the wearer
            // line sits 20 below.
            badge.GameObject.AddComponent(new LayoutGap { After = Layout.WornByGap - Layout.FactsGap });
            var label = Ui.Text(badge, "Label", Tuning.Economy.TierName[t].ToUpperInvariant(), Layout.TierBadgeSize);
            label.Bold = true;
            label.Color = new Color(0.08f, 0.08f, 0.12f);
            // All the badges start hidden; ItemDetail then switches on the one for the selected
            // item's tier.
            badge.GameObject.SetActive(false);
            shop.itemDetailStatus[t] = badge.GameObject;
        }

        shop.itemDetailPieces = new GameObject?[PiecesByType.Length];
        for (var p = 0; p < PiecesByType.Length; p++)
        {
            var worn = Ui.Text(facts, "Pieces" + p, "Worn by " + PiecesByType[p], Layout.CaptionSize);
            worn.Color = EconomyStyle.Muted;
            worn.Rect().Center(Layout.WornBy);
            worn.GameObject.SetActive(false);
            // Stored under the index of its text in PiecesByType, which ItemDetail compares with
            // the picture number of the item's type.
            shop.itemDetailPieces[p] = worn.GameObject;
        }

        // The item shown switches one tier and one wearer on; the column closes up over the others.
        facts.Arrange();

        var ownedRow = Menu.Look.Row(detail, "OwnedRow", new Vector2(0.5f, 0f), new Vector2(0, Layout.OwnedMiddle), Layout.OwnedGap);
        ownedRow.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        var owned = Ui.Text(ownedRow, "OwnedLabel", "Owned", Layout.CaptionSize, TextAlign.MiddleRight);
        owned.Color = EconomyStyle.Muted;
        owned.Rect().Center(Layout.OwnedHalf);
        shop.itemDetailCountText = Ui.Text(ownedRow, "Owned", "0", Layout.OwnedCountSize, TextAlign.MiddleLeft);
        shop.itemDetailCountText.Bold = true;
        shop.itemDetailCountText.Rect().Center(Layout.OwnedHalf);
        ownedRow.Arrange();

        var priceRow = Menu.Look.Row(detail, "PriceRow", new Vector2(0.5f, 0f), new Vector2(Layout.PriceLeft, Layout.PriceMiddle), Layout.PriceGap);
        // The pivot is on the left edge, so PriceLeft is where the icon begins; the owned row
        // above is instead placed by its middle.
        priceRow.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        var priceIcon = Icon(priceRow, "PriceIcon", UiIcons.Gold, EconomyStyle.Gold, new Vector2(Layout.PriceIcon, Layout.PriceIcon));
        // Left empty here; the DetailPrice component added below writes the amount on its first
        // update.
        var price = Ui.Text(priceRow, "Price", "", Layout.PriceSize, TextAlign.MiddleLeft);
        price.Bold = true;
        price.Rect().Center(Layout.Price);
        priceRow.Arrange();
        // Goes through BuyItemAsked, not BuyItem, so that weapons priced in gems raise the spend
        // question first while tier 0, priced in gold, is bought at once.
        var buy = Ui.Button(detail, "Buy", "Buy", shop.BuyItemAsked);
        buy.Centre(new Vector2(0.5f, 0f), Layout.BuyItem, new Vector2(0, Layout.BuyMiddle));
        Tint(buy, EconomyStyle.Buy);

        // The price line follows the item in the detail view.
        var follow = detail.GameObject.AddComponent<DetailPrice>();
        // DetailPrice does nothing until all three of these are set, so the order in which they
        // are assigned does not matter.
        follow.Shop = shop;
        follow.Price = price;
        follow.PriceIcon = priceIcon;
        // Returned without Hidden, unlike the other tabs, so a new shop has a visible panel even
        // before a tab is chosen.
        return tab.GameObject;
    }

    /// <summary>
    /// Makes one card per entry of Tuning.Economy.GoldPackages, so a package added there appears in
    /// the shop without a change here.
    /// </summary>
    private static GameObject GoldTab(RectTransform content, ShopManager shop)
    {
        var tab = Ui.Node(content, "GoldTab");
        var row = CardRow(tab, Tuning.Layout.ShopGoldCardGap);
        var packages = Tuning.Economy.GoldPackages;
        for (var i = 0; i < packages.Length; i++)
        {
            var (gold, gems) = packages[i];
            var card = Card(tab, "Package" + i, Tuning.Layout.ShopGoldCard);
            // The pile grows with the package's place in the list: the first has the plain size,
            // the third has two steps of PileGrowth added. The list should thus run from small
            // packages to large.
            var pileSize = Layout.Pile + i * Layout.PileGrowth;
            var pile = Icon(card, "Icon", UiIcons.Gold, EconomyStyle.Gold, new Vector2(pileSize, pileSize));
            pile.Centre(new Vector2(0.5f, 1f), new Vector2(pileSize, pileSize), new Vector2(0, Layout.PileDrop));
            var amount = Ui.Text(card, "Amount", CounterText.Gold(gold), Layout.AmountSize);
            amount.Bold = true;
            amount.Color = EconomyStyle.Gold;
            amount.Centre(new Vector2(0.5f, 0.5f), Layout.Amount, new Vector2(0, Layout.AmountRise));
            var caption = Ui.Text(card, "Caption", "gold", Layout.CaptionSize);
            caption.Color = EconomyStyle.Muted;
            caption.Centre(new Vector2(0.5f, 0.5f), Layout.AmountCaption, new Vector2(0, Layout.AmountCaptionRise));
            var package = gold;
            var price = gems;
            // The gem price is used for the label, the question and AskSpend's balance check. The
            // purchase itself passes only the amount of gold, and ShopRules.BuyGold rules on it,
            // so changing the number on the card does not change what is charged.
            PriceButton(card, gems.ToString(CultureInfo.InvariantCulture), UiIcons.Gem, EconomyStyle.Gem,
                () => shop.AskSpend(price, CounterText.Gold(package) + " gold", () => shop.BuyGold(package)));
        }

        // Placed after the loop so that the row positions all the cards at once; a card added
        // later would need another Arrange.
        row.Arrange();

        return Hidden(tab);
    }

    /// <summary>
    /// Makes one card per gift box tier. BoxColors, BoxNames, GiftBoxPrice and the tables behind
    /// ContentsText are all read by tier, so each needs an entry for every number below
    /// GiftBoxTiers.
    /// </summary>
    private static GameObject GiftTab(RectTransform content, ShopManager shop)
    {
        var tab = Ui.Node(content, "GiftTab");
        var row = CardRow(tab, Tuning.Layout.ShopGiftCardGap);
        for (var i = 0; i < Tuning.Economy.GiftBoxTiers; i++)
        {
            var card = Card(tab, "Box" + i, Tuning.Layout.ShopGiftCard);
            var glow = Ui.Image(card, "Glow", GiftPanel.BoxColors[i].WithAlpha(0.15f), "circle");
            glow.RaycastTarget = false;
            glow.Centre(new Vector2(0.5f, 1f), new Vector2(Layout.Glow, Layout.Glow), new Vector2(0, Layout.PictureDrop));
            var boxSize = Layout.GiftBox + i * Layout.GiftBoxGrowth;
            var box = Icon(card, "Icon", UiIcons.Gift, GiftPanel.BoxColors[i], new Vector2(boxSize, boxSize));
            box.Centre(new Vector2(0.5f, 1f), new Vector2(boxSize, boxSize), new Vector2(0, Layout.PictureDrop));
            var name = Ui.Text(card, "Name", GiftPanel.BoxNames[i], Layout.BoxNameSize);
            name.Bold = true;
            name.Color = GiftPanel.BoxColors[i];
            name.Centre(new Vector2(0.5f, 0.5f), Layout.BoxName, new Vector2(0, Layout.BoxNameRise));
            var odds = Ui.Text(card, "Odds", ContentsText(i), Layout.NoteSize);
            odds.Color = EconomyStyle.Muted;
            odds.Wrap = true;
            odds.Centre(new Vector2(0.5f, 0.5f), Layout.Odds, new Vector2(0, Layout.OddsRise));
            // The handler reads the price and name when clicked, long after the loop. Using i
            // there would look up GiftBoxTiers, one past the last box.
            var tier = i;
            PriceButton(card, Tuning.Economy.GiftBoxPrice[i].ToString(CultureInfo.InvariantCulture), UiIcons.Gem, EconomyStyle.Gem,
                () => shop.AskSpend(Tuning.Economy.GiftBoxPrice[tier], "a " + GiftPanel.BoxNames[tier], () => shop.BuyGiftbox(tier)));
        }

        row.Arrange();

        return Hidden(tab);
    }

    /// <summary>
    /// Takes no manager because PromoPanel builds and runs its own content; this method supplies
    /// the tab and hides it.
    /// </summary>
    private static GameObject PromoTab(RectTransform content)
    {
        var tab = Ui.Node(content, "PromoTab");
        PromoPanel.Build(tab);
        return Hidden(tab);
    }

    private static GameObject EnergyTab(RectTransform content)
    {
        var tab = Ui.Node(content, "EnergyTab");
        var card = Card(tab, "Offer", Layout.Offer);
        var glow = Ui.Image(card, "Glow", EconomyStyle.Energy.WithAlpha(0.14f), "circle");
        glow.RaycastTarget = false;
        glow.Centre(new Vector2(0.5f, 1f), new Vector2(Layout.Glow, Layout.Glow), new Vector2(0, Layout.PictureDrop));
        var bolt = Icon(card, "Icon", UiIcons.Energy, EconomyStyle.Energy, new Vector2(Layout.Bolt, Layout.Bolt));
        bolt.Centre(new Vector2(0.5f, 1f), new Vector2(Layout.Bolt, Layout.Bolt), new Vector2(0, Layout.PictureDrop));
        var title = Ui.Text(card, "Title", "+1 Energy", Layout.OfferTitleSize);
        title.Bold = true;
        title.Color = EconomyStyle.Energy;
        title.Centre(new Vector2(0.5f, 0.5f), Layout.OfferTitle, new Vector2(0, Layout.OfferTitleRise));
        var note = Ui.Text(card, "Note", EnergyOffer.OfferText, Layout.CaptionSize);
        note.Color = EconomyStyle.Muted;
        note.Wrap = true;
        note.Centre(new Vector2(0.5f, 0.5f), Layout.OfferNote, new Vector2(0, Layout.OfferNoteRise));
        // No click action is passed here. The RewardedAdHandler below is given the button and the
        // reward it stands for, so the click is its concern and not ShopManager's.
        var watch = Ui.Button(card, "Watch", "Watch advert");
        watch.Centre(new Vector2(0.5f, 0f), Layout.WatchButton, new Vector2(0, Layout.WatchMiddle));
        Tint(watch, EconomyStyle.Buy);
        var play = Icon(watch, "Play", UiIcons.Play, Color.White, new Vector2(Layout.PlayIcon, Layout.PlayIcon));
        play.Centre(new Vector2(0f, 0.5f), new Vector2(Layout.PlayIcon, Layout.PlayIcon), new Vector2(Layout.PlayLeft, 0));
        var handler = watch.GameObject.AddComponent<RewardedAdHandler>();
        handler._showAdButton = watch;
        handler._rewardedOption = RewardedAdHandler.RewardedOption.energyReward;
        card.GameObject.AddComponent(new EnergyOffer { watch = watch, note = note });
        // Adverts are optional: without an advert service the offers that need one are left out.
        if (tab.World.TryGet<IRewardedAdService>() is null)
        {
            // Skipped when the world already holds an advert service, so that opening a rebuilt
            // shop does not set one up a second time.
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
        // The two tables hold rising limits on a scale from 0 to 1, so each chance is the distance
        // between neighbours. Limits of 0.5 for gold and 0.8 for gems give 50% gold, 0.8 - 0.5 =
        // 30% gems and 1 - 0.8 = 20% for a weapon. The gem limit must not be below the gold limit,
        // or the gem chance turns negative.
        var gold = Tuning.Economy.GiftGoldBelow[tier];
        var gems = Tuning.Economy.GiftGemBelow[tier] - gold;
        var item = 1f - Tuning.Economy.GiftGemBelow[tier];
        // Amounts scale with the box: box 0 shows the base range, box 2 three times that range.
        var multiplier = tier + 1;
        // The maximum is treated as exclusive, so 1 comes off before multiplying. With a minimum
        // of 100 and a maximum of 201, box 1 reads 200–400; taking 1 off after multiplying would
        // give 401, which is no multiple of 2.
        return Percent(gold) + "  " + CounterText.Gold(Tuning.Economy.GiftGoldMin * multiplier) + "–" + CounterText.Gold((Tuning.Economy.GiftGoldMax - 1) * multiplier) + " gold\n"
            + Percent(gems) + "  " + CounterText.Plain(Tuning.Economy.GiftGemMin * multiplier) + "–" + CounterText.Plain((Tuning.Economy.GiftGemMax - 1) * multiplier) + " gems\n"
            + Percent(item) + "  one weapon";

        // Rounds before the cast, since a cast alone cuts off the fraction and a float share such
        // as 19.999998 would read 19%. Exact halves go to the even number, so 12.5 reads 12%.
        static string Percent(float share) => CounterText.Plain((int)MathF.Round(share * 100)) + "%";
    }

    /// <summary>
    /// Switches a finished tab off and returns its object for the panels list; TabClicked turns it
    /// on when its header is chosen.
    /// </summary>
    private static GameObject Hidden(RectTransform tab)
    {
        tab.GameObject.SetActive(false);
        return tab.GameObject;
    }

    /// <summary>
    /// The common frame of the shop, the fail panels and the spend question, centred in its parent,
    /// so a change of style here reaches all of them.
    /// </summary>
    private static Image Window(UiParent parent, string name, Vector2 size)
    {
        var window = Ui.Image(parent, name, EconomyStyle.Window, "rounded");
        window.CornerRadius = Layout.WindowRadius;
        window.BorderColor = EconomyStyle.Border;
        window.BorderWidth = Layout.Border;
        window.Centre(new Vector2(0.5f, 0.5f), size);
        return window;
    }

    /// <summary>A tab's cards side by side, <paramref name="gap"/> apart, the row centred in the tab.</summary>
    private static StackLayout CardRow(RectTransform tab, float gap)
    {
        // The layout sits on the tab object itself, so cards must be direct children of the tab,
        // and the caller has to call Arrange once they are added.
        var row = tab.GameObject.AddComponent<StackLayout>();
        row.Direction = StackDirection.Right;
        row.Spacing = gap;
        row.Run = LayoutAlign.Center;
        return row;
    }

    /// <summary>
    /// Sets the look and size but no lasting place: the grid or row positions the card, or the
    /// caller centres it afterwards, as the detail card does.
    /// </summary>
    private static Image Card(UiParent parent, string name, Vector2 size)
    {
        var card = Ui.Image(parent, name, EconomyStyle.Card, "rounded");
        card.CornerRadius = Layout.CardRadius;
        card.GradientTop = EconomyStyle.CardTop;
        card.BorderColor = EconomyStyle.Border;
        card.BorderWidth = Layout.Border;
        card.Rect().Center(size);
        return card;
    }

    /// <summary>
    /// Takes no raycasts, so a click on an icon that lies over a card or button reaches what is
    /// beneath it.
    /// </summary>
    private static Image Icon(UiParent parent, string name, IconId icon, Color color, Vector2 size)
    {
        var image = Ui.Image(parent, name, color, icon);
        image.RaycastTarget = false;
        image.Rect().Center(size);
        return image;
    }

    /// <summary>
    /// Returns the number's text, not the pill around it, because ShopManager keeps that text to
    /// write new balances into.
    /// </summary>
    private static Text Counter(Image window, string name, IconId icon, Color color, Vector2 offset)
    {
        var pill = Ui.Image(window, name, new Color(0f, 0f, 0f, 0.35f), "rounded");
        pill.CornerRadius = Layout.CounterRadius;
        pill.Centre(new Vector2(1f, 1f), Layout.Counter, offset);
        var glyph = Icon(pill, "Icon", icon, color, new Vector2(Layout.CounterGlyph, Layout.CounterGlyph));
        glyph.Centre(new Vector2(0f, 0.5f), new Vector2(Layout.CounterGlyph, Layout.CounterGlyph), new Vector2(Layout.CounterGlyphLeft, 0));
        var text = Ui.Text(pill, "Value", "0", Layout.CounterValueSize, TextAlign.MiddleRight);
        text.Bold = true;
        text.Centre(new Vector2(1f, 0.5f), Layout.CounterValue, new Vector2(Layout.CounterValueRight, 0));
        return text;
    }

    /// <summary>
    /// Builds its own circle as the button's target and returns it, so that the caller can place
    /// it.
    /// </summary>
    private static Image RoundButton(Image parent, string name, IconId icon, Action onClick)
    {
        var circle = Ui.Image(parent, name, new Color(1f, 1f, 1f, 0.12f), "circle");
        var button = circle.GameObject.AddComponent<Button>();
        button.TargetGraphic = circle;
        button.OnClick += onClick;
        var glyph = Ui.Image(circle, "Icon", Color.White, icon);
        glyph.RaycastTarget = false;
        glyph.Fill(Layout.CloseGlyphInset);
        return circle;
    }

    private static void PriceButton(Image card, string price, IconId icon, Color color, Action onClick)
    {
        var button = Ui.Button(card, "Buy", price, onClick);
        button.Centre(new Vector2(0.5f, 0f), Layout.PriceButton, new Vector2(0, Layout.BuyMiddle));
        Tint(button, EconomyStyle.Buy);
        // A button without a label is left as it is; otherwise the price is resized and shifted to
        // share the button with the icon at its left edge.
        if (button.Label is { } label)
        {
            label.Sized(new Vector2(Layout.PriceButtonTextRoom, 0)).At(new Vector2(Layout.PriceButtonTextShift, 0));
        }

        var glyph = Icon(button, "Icon", icon, color, new Vector2(Layout.PriceButtonIcon, Layout.PriceButtonIcon));
        glyph.Centre(new Vector2(0f, 0.5f), new Vector2(Layout.PriceButtonIcon, Layout.PriceButtonIcon), new Vector2(Layout.PriceButtonIconLeft, 0));
    }

    /// <summary>
    /// Colours the button's background when its target graphic is an Image; with any other graphic,
    /// or none, the button keeps its default colour.
    /// </summary>
    private static void Tint(Button button, Color color)
    {
        if (button.TargetGraphic is Image image)
        {
            image.Color = color;
        }
    }

    /// <summary>
    /// Builds one refusal message, hidden until ShopManager switches it on. It returns the panel
    /// with its backdrop, so showing or hiding that one object covers the whole message.
    /// </summary>
    private static GameObject FailPanel(Image root, string name, string title, string message)
    {
        var panel = Ui.Panel(root, name, new Color(0f, 0f, 0f, 0.55f));
        var window = Window(panel, "Window", Layout.FailWindow);
        var heading = Ui.Text(window, "Title", title, Layout.ItemNameSize);
        heading.Bold = true;
        heading.Color = new Color(1f, 0.45f, 0.4f);
        heading.Centre(new Vector2(0.5f, 1f), Layout.FailTitle, new Vector2(0, Layout.FailTitleDrop));
        var body = Ui.Text(window, "Message", message, Layout.CaptionSize);
        body.Wrap = true;
        body.Color = EconomyStyle.Muted;
        body.Centre(new Vector2(0.5f, 0.5f), Layout.FailMessage, new Vector2(0, Layout.FailMessageRise));
        // Closes just this message; the shop behind it keeps its tab and selected item.
        var ok = Ui.Button(window, "Ok", "OK", () => panel.GameObject.SetActive(false));
        ok.Centre(new Vector2(0.5f, 0f), Layout.DialogButton, new Vector2(0, Layout.FailOkMiddle));
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>The size of the dialog that asks before gems are spent.</summary>
    public static readonly Vector2 SpendWindow = Layout.SpendWindow;

    /// <summary>
    /// Builds the dialog that AskSpend shows and hands over its panel and text. AskSpend buys
    /// without asking if either field is missing, so both assignments at the end are what make the
    /// question appear.
    /// </summary>
    private static void BuildSpendQuestion(Image root, ShopManager shop)
    {
        var panel = Ui.Panel(root, "SpendPanel", new Color(0f, 0f, 0f, 0.55f));
        var window = Window(panel, "Window", SpendWindow);
        window.GameObject.AddComponent<Menu.FitToCanvas>();
        var icon = Icon(window, "Icon", UiIcons.Gem, EconomyStyle.Gem, new Vector2(Layout.SpendIcon, Layout.SpendIcon));
        icon.Centre(new Vector2(0.5f, 1f), new Vector2(Layout.SpendIcon, Layout.SpendIcon), new Vector2(0, Layout.SpendIconDrop));
        // Empty until AskSpend writes the price and the goods into it, which it does just before
        // showing the panel.
        var question = Ui.Text(window, "Question", "", Layout.SpendQuestionSize);
        question.Bold = true;
        question.Wrap = true;
        question.Centre(new Vector2(0.5f, 0.5f), Layout.SpendQuestion, new Vector2(0, Layout.SpendQuestionRise));
        // Both answers are always shown, side by side as the window's own children.
        var cancel = Ui.Button(window, "Cancel", "Cancel", shop.CancelSpend);
        cancel.Centre(new Vector2(0.5f, 0f), Layout.DialogButton, new Vector2(-Layout.SpendButtonStep, Layout.SpendButtonsMiddle));
        Tint(cancel, new Color(1f, 1f, 1f, 0.12f));
        // ConfirmSpend runs the purchase AskSpend stored and forgets it first, so a second click
        // finds nothing to buy.
        var yes = Ui.Button(window, "Spend", "Spend", shop.ConfirmSpend);
        yes.Centre(new Vector2(0.5f, 0f), Layout.DialogButton, new Vector2(Layout.SpendButtonStep, Layout.SpendButtonsMiddle));
        Tint(yes, EconomyStyle.Buy);
        panel.GameObject.SetActive(false);
        shop.spendPanel = panel.GameObject;
        shop.spendText = question;
    }

    private static void BuildToast(Image window, ShopManager shop)
    {
        var note = Ui.Image(window, "Purchased", new Color(0.12f, 0.32f, 0.18f, 0.96f), "rounded");
        note.CornerRadius = Layout.ToastRadius;
        note.BorderColor = Menu.Look.XpColor;
        note.BorderWidth = Layout.Border;
        // The note lies over the shop for a moment, and clicks must still reach what is under it.
        note.RaycastTarget = false;
        // At the window's foot, where nothing else is: at the top it sat under the gold counter.
        note.Centre(new Vector2(0.5f, 0f), Layout.Toast, new Vector2(0, Layout.ToastMiddle));
        // ShowPurchased looks for this group on the label's parent and fades it. Moving it to
        // another object, or putting one between note and label, would make that lookup fail.
        note.GameObject.AddComponent<CanvasGroup>();
        var check = Icon(note, "Icon", UiIcons.Check, Menu.Look.Ink, new Vector2(Layout.ToastCheck, Layout.ToastCheck));
        check.Centre(new Vector2(0f, 0.5f), new Vector2(Layout.ToastCheck, Layout.ToastCheck), new Vector2(Layout.ToastCheckLeft, 0));
        var text = Ui.Text(note, "Label", "Purchased", Layout.ToastLabelSize);
        text.Bold = true;
        text.Centre(new Vector2(0.5f, 0.5f), Layout.ToastLabel, new Vector2(Layout.ToastLabelShift, 0));
        note.GameObject.SetActive(false);
        // The manager keeps the label, not the note, and reaches the note as the label's parent to
        // show, fade and hide it.
        shop.toast = text;
    }

    /// <summary>Keeps the detail view's price line on the item it shows.</summary>
    private sealed class DetailPrice : Component, IUpdatable
    {
        /// <summary>
        /// No item has index -1, so the first update differs from it and writes the price even when
        /// item 0 is selected.
        /// </summary>
        private int shown = -1;

        public ShopManager? Shop { get; set; }

        public Text? Price { get; set; }

        public Image? PriceIcon { get; set; }

        /// <summary>
        /// Compares the manager's selected index with the one last written and returns when they
        /// match, so texts and icon change just after a new selection. Going from item 0 to item 7
        /// writes once, then waits for the next change.
        /// </summary>
        public void Update()
        {
            if (Shop is null || Price is null || PriceIcon is null || Shop.itemIndex == shown)
            {
                return;
            }

            shown = Shop.itemIndex;
            var tier = Items.Tier(shown);
            // The price belongs to the tier, not the single item. Tier 0 is shown in gold and the
            // others in gems, the same split BuyItemAsked makes, so the two must change together.
            Price.Value = tier == 0 ? CounterText.Gold(Tuning.Economy.ItemPrice[tier]) : CounterText.Plain(Tuning.Economy.ItemPrice[tier]);
            PriceIcon.Icon = tier == 0 ? UiIcons.Gold : UiIcons.Gem;
            PriceIcon.Color = tier == 0 ? EconomyStyle.Gold : EconomyStyle.Gem;
        }
    }
}
