using System.Numerics;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Menu;

/// <summary>
/// Every offered UI scale at both window sizes: the menu's top bar keeps its elements apart and on screen, and
/// every panel of the sign-in screen, the menu and the shop stays inside the window, content and all.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// The scale and the window size are both set before ApplyUiScale runs, so that it works with
    /// the new values. The two steps afterwards let the layout follow.
    /// </summary>
    private static void Resize(GameWorld game, int scale, int width, int height)
    {
        game.World.MakeCurrent();
        game.Preferences.SetInt(Look.UiScaleKey, scale);
        game.World.Input.ScreenSize = new Vector2(width, height);
        Look.ApplyUiScale(game.World);
        game.Steps(2);
    }

    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_top_bar_s_elements_never_overlap_and_stay_in_the_window(int scale, int width, int height)
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<Game.Profile.DatabaseManager>();
        game.World.MakeCurrent();
        db.UserName = "Wilhelmina Stonebridge";
        db.Gold = 1_234_567_890;
        db.Gem = 99_999;
        db.Energy = 1;
        var menu = game.Get<MenuUI>();
        menu.UserNameTextUpdate();
        menu.GoldTextUpdate();
        menu.GemTextUpdate();
        Resize(game, scale, width, height);

        var elements = menu.topBar!.Elements().Select(e => (e.Name, Rect: e.Rect.GetScreenRect())).ToList();
        Assert.NotEmpty(menu.topBar.countdown!.GetComponent<Text>()!.Value);
        foreach (var (name, r) in elements) AssertInside(name, r, width, height);
        for (var i = 0; i < elements.Count; i++)
        {
            for (var j = i + 1; j < elements.Count; j++)
            {
                Assert.False(LayoutCases.Overlap(elements[i].Rect, elements[j].Rect), $"{elements[i].Name} overlaps {elements[j].Name} at {scale}% and {width}×{height}");
            }
        }

        // The level display gives way by narrowing its bar, not by shrinking: its XP count stays as readable as
        // the counters' captions (it was once scaled down to about 8 px at 130 % in a 1280 × 720 window).
        var unit = menu.topBar.avatar.GetScreenRect().Height / TopBar.AvatarSize;
        var xp = ((Game.Battle.Progression.LevelManager)menu.levelManager!).xpText!;
        var xpPixels = xp.FontSize * xp.Rect().GetScreenRect().Height / xp.Rect().RectSize.Y;
        Assert.True(xpPixels >= 0.85f * xp.FontSize * unit, $"the XP count is {xpPixels:0.0} px at {scale}% and {width}×{height}");
        Assert.True(Text.MeasureString(game.World, xp.Value, xp.FontSize, xp.Bold).X <= xp.Rect().RectSize.X, $"'{xp.Value}' is wider than its bar at {scale}%");

        // The texts fit their boxes too: a long name or a big number is set smaller rather than spilling.
        foreach (var text in new[] { menu.userNameText, menu.goldText, menu.gemText, menu.energyText })
        {
            var box = text.Rect().RectSize;
            Assert.True(Text.MeasureString(game.World, text.Value, text.FontSize, text.Bold).X <= box.X + 1, $"'{text.Value}' is wider than its box at {scale}%");
        }
    }

    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_menu_s_title_buttons_and_side_columns_keep_apart(int scale, int width, int height)
    {
        using var game = new GameWorld().ToMenu();
        Resize(game, scale, width, height);
        string[] names = ["TopBar", "Title", "Tagline", "BattleButton", "BattleCostText", "ShopButton", "GiftButton", "InventoryButton", "InfoButton", "HistoryButton", "DailyReward", "GuestConnectButton"];
        var rects = new List<(string Name, UiRect Rect)>();
        foreach (var name in names)
        {
            var node = game.World.Find(name);
            if (node is null || !node.ActiveInHierarchy) continue;
            var r = node.GetComponent<RectTransform>()!.GetScreenRect();
            AssertInside(name, r, width, height);
            rects.Add((name, r));
        }

        Assert.True(rects.Count >= 9);
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                Assert.False(LayoutCases.Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name} at {scale}% and {width}×{height}");
            }
        }

        foreach (var text in new[] { "Title", "Tagline" })
        {
            var label = game.World.Find(text)!.GetComponent<Text>()!;
            Assert.True(Text.MeasureString(game.World, label.Value, label.FontSize, label.Bold).X <= label.Rect().RectSize.X + 1, $"the {text} is wider than its room at {scale}%");
        }
    }

    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void Every_menu_panel_and_the_shop_stay_inside_the_window(int scale, int width, int height)
    {
        using var game = new GameWorld().ToMenu();
        Resize(game, scale, width, height);
        var panels = new List<MenuPanel>();
        game.World.FindObjectsOfType(panels, includeInactive: true);
        Assert.True(panels.Count >= 5);
        foreach (var panel in panels)
        {
            panel.SetOpenImmediate(true);
            game.Steps(2);
            AssertAllInside(panel.Card.GameObject, width, height, $"{panel.Name} at {scale}% and {width}×{height}");
            panel.SetOpenImmediate(false);
        }

        var menu = game.Get<MenuUI>();
        for (var tab = 0; tab < ShopPanel.TabNames.Length; tab++)
        {
            menu.ShopWay(tab);
            game.Steps(2);
            AssertAllInside(game.Get<ShopManager>().GameObject, width, height, $"shop tab {tab} at {scale}% and {width}×{height}");
        }

        // The note after a purchase stays clear of the counters, the tabs and the close button.
        var shop = game.Get<ShopManager>();
        shop.ShowPurchased();
        game.Steps(1);
        var note = shop.toast!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        AssertInside("the purchase note", note, width, height);
        var window = shop.GameObject.Transform.GetChild(0);
        foreach (var other in new[] { "Gold", "Gems", "Close", "Tabs", "Title" })
        {
            var rect = Enumerable.Range(0, window.ChildCount).Select(window.GetChild).Single(c => c.GameObject.Name == other).GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(LayoutCases.Overlap(note, rect), $"the purchase note overlaps {other} at {scale}% and {width}×{height}");
        }

        menu.CloseOverlay();
        var calendar = game.World.FindObjectOfType<WeeklyRewardsManager>(includeInactive: true)!;
        calendar.GameObject.SetActive(true);
        game.Steps(2);
        AssertAllInside(calendar.GameObject, width, height, $"the login calendar at {scale}%");
    }

    /// <summary>
    /// For every weapon the detail's column shows one tier and one wearer, one under the other below the name and
    /// above the count: the column closes up over the tiers and wearers switched off.
    /// </summary>
    [Fact]
    public void The_weapon_detail_lists_name_tier_and_wearer_in_order_for_every_weapon()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Get<MenuUI>().ShopWay(0);
        var shop = game.Get<ShopManager>();
        for (var id = 0; id < Items.Catalogue.Length; id++)
        {
            game.World.MakeCurrent();
            shop.ItemDetail(id);
            game.Steps(1);
            UiRect Shown(IEnumerable<GameObject?> views) => views.Single(v => v!.ActiveSelf)!.GetComponent<RectTransform>()!.GetScreenRect();
            var name = shop.itemDetailText!.Rect().GetScreenRect();
            var tier = Shown(shop.itemDetailStatus);
            var wearer = Shown(shop.itemDetailPieces);
            var owned = shop.itemDetailCountText!.Rect().GetScreenRect();
            var card = shop.itemDetailText!.Transform.Parent!.Parent!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(name.Bottom <= tier.Y && tier.Bottom <= wearer.Y && wearer.Center.Y < owned.Center.Y, $"weapon {id}: name {name}, tier {tier}, wearer {wearer}, count {owned} are out of order");
            foreach (var r in new[] { name, tier, wearer, owned })
                Assert.True(r.X >= card.X && r.Right <= card.Right && r.Y >= card.Y && r.Bottom <= card.Bottom, $"weapon {id}: {r} leaves the detail {card}");
        }
    }

    /// <summary>
    /// The shop, the gift boxes and the inventory draw at the interface size the player chose, whenever they are
    /// built: they once stayed at 100 % when first opened at another size, and took the size only after a change.
    /// </summary>
    [Theory]
    [InlineData(85)]
    [InlineData(130)]
    public void The_shop_the_gift_boxes_and_the_inventory_take_the_chosen_interface_size(int scale)
    {
        using var game = new GameWorld();
        game.Preferences.SetInt(Look.UiScaleKey, scale);
        game.ToMenu();
        var menu = game.Get<MenuUI>();
        game.World.MakeCurrent();
        menu.ShopWay(0);
        game.Steps(2);
        float UiScaleOf(string canvas) => game.World.Find(canvas)!.GetComponent<Canvas>()!.UiScale;
        foreach (var canvas in new[] { "MenuCanvas", "ShopCanvas", "GiftCanvas" }) Assert.Equal(scale / 100f, UiScaleOf(canvas), 3);

        menu.CloseOverlay();
        menu.Inventory();
        game.StepUntil(() => game.SceneName == GameScenes.Inventory && !game.Get<Game.Profile.LoadingPanel>().IsLoading);
        Assert.Equal(scale / 100f, UiScaleOf("InventoryCanvas"), 3);
    }

    /// <summary>The inventory's parts stay inside the window and apart, the grid full of weapons.</summary>
    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_inventory_s_parts_stay_inside_the_window_and_apart(int scale, int width, int height)
    {
        using var game = new GameWorld();
        game.Preferences.SetInt(Look.UiScaleKey, scale);
        game.ToMenu();
        game.World.MakeCurrent();
        var db = game.Get<Game.Profile.DatabaseManager>();
        for (var id = 0; id < Items.Catalogue.Length; id++) db.ItemCountSet(id, 1);
        game.World.Input.ScreenSize = new Vector2(width, height);
        game.Get<MenuUI>().Inventory();
        game.StepUntil(() => game.SceneName == GameScenes.Inventory && !game.Get<Game.Profile.LoadingPanel>().IsLoading);
        var inventory = game.Get<InventoryManager>();
        for (var slot = 0; slot < Items.SlotCount; slot++)
        {
            game.World.MakeCurrent();
            inventory.ItemsSet(slot);
            game.Steps(2);
            var what = $"the inventory on slot {slot} at {scale}% and {width}×{height}";
            AssertAllInside(game.World.Find("InventoryCanvas")!, width, height, what);
            var parts = new List<(string Name, UiRect Rect)> { ("Back", LayoutCases.RectOf(game.World, "Back")), ("Equipped", LayoutCases.RectOf(game.World, "Equipped")), ("Bag", LayoutCases.RectOf(game.World, "Bag")), ("Hint", LayoutCases.RectOf(game.World, "Hint")) };
            parts.AddRange(inventory.pieceButtonTransforms.Select(b => (b.Name, b.Rect().GetScreenRect())));
            for (var i = 0; i < parts.Count; i++)
                for (var j = i + 1; j < parts.Count; j++)
                    Assert.False(LayoutCases.Overlap(parts[i].Rect, parts[j].Rect), $"{what}: {parts[i].Name} {parts[i].Rect} overlaps {parts[j].Name} {parts[j].Rect}");
        }
    }

    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_shop_s_gem_question_keeps_its_icon_and_buttons_inside_with_a_margin(int scale, int width, int height)
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Get<Game.Profile.DatabaseManager>().Gem = 100;
        game.Get<MenuUI>().ShopWay(0);
        Resize(game, scale, width, height);
        var shop = game.Get<ShopManager>();
        shop.AskSpend(10, "9,500 gold", () => true);
        game.Steps(2);

        var window = shop.spendPanel!.Transform.GetChild(0);
        UiRect RectOf(Transform t) => t.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var dialog = RectOf(window);
        // A hair of the dialog's own edge is not enough: its border and corners are drawn there.
        var inset = 16f * dialog.Height / ShopPanel.SpendWindow.Y;
        foreach (var name in new[] { "Icon", "Question", "Cancel", "Spend" })
        {
            var r = RectOf(Enumerable.Range(0, window.ChildCount).Select(window.GetChild).Single(c => c.GameObject.Name == name));
            Assert.True(r.X >= dialog.X + inset && r.Y >= dialog.Y + inset && r.Right <= dialog.Right - inset && r.Bottom <= dialog.Bottom - inset,
                $"the gem question's {name} {r} sits on the edge of its dialog {dialog} at {scale}% and {width}×{height}");
        }

        Assert.True(dialog.X >= 8f && dialog.Y >= 8f && dialog.Right <= width - 8f && dialog.Bottom <= height - 8f, $"the gem question {dialog} has no margin in the {width}×{height} window at {scale}%");
    }

    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_sign_in_screen_and_its_gates_stay_inside_the_window(int scale, int width, int height)
    {
        // With the terms not accepted, the sign-in screen comes up with its gates, whose panels
        // are measured in the second loop.
        using var game = new GameWorld(acceptTerms: false).ToSignIn();
        Resize(game, scale, width, height);
        var screen = game.Get<Game.Profile.AuthUI>();
        for (var p = 0; p < screen.panels.Length; p++)
        {
            game.World.MakeCurrent();
            screen.ShowPanel(p);
            // The note and the button are forced on after the panel is shown, so each panel is
            // measured with both of them taking up room.
            screen.outboxNote.GameObject.SetActive(true);
            screen.openOutboxButton.GameObject.SetActive(true);
            game.Steps(2);
            AssertAllInside(screen.GameObject, width, height, $"sign-in panel {p} at {scale}% and {width}×{height}");
        }

        var panels = new List<MenuPanel>();
        game.World.FindObjectsOfType(panels, includeInactive: true);
        foreach (var panel in panels)
        {
            panel.SetOpenImmediate(true);
            game.Steps(2);
            AssertAllInside(panel.Card.GameObject, width, height, $"{panel.Name} at {scale}% and {width}×{height}");
            panel.SetOpenImmediate(false);
        }
    }

    [Fact]
    public void No_two_controls_of_a_sign_in_panel_overlap()
    {
        using var game = new GameWorld(acceptTerms: false).ToSignIn();
        var screen = game.Get<Game.Profile.AuthUI>();
        for (var p = 0; p < screen.panels.Length; p++)
        {
            game.World.MakeCurrent();
            screen.ShowPanel(p);
            screen.outboxNote.GameObject.SetActive(true);
            screen.openOutboxButton.GameObject.SetActive(true);
            game.Steps(2);
            var controls = new List<Selectable>();
            screen.panels[p].GetComponentsInChildren(controls);
            var shown = controls.Where(c => c.GameObject.ActiveInHierarchy).Select(c => (c.Name, Rect: c.Rect().GetScreenRect())).ToList();
            for (var i = 0; i < shown.Count; i++)
                for (var j = i + 1; j < shown.Count; j++)
                    Assert.False(LayoutCases.Overlap(shown[i].Rect, shown[j].Rect), $"sign-in panel {p}: {shown[i].Name} overlaps {shown[j].Name}");
        }
    }

    /// <summary>No two controls of a menu panel overlap on any of its pages, at every interface size and window.</summary>
    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void No_two_controls_of_a_menu_panel_overlap(int scale, int width, int height)
    {
        using var game = new GameWorld().ToMenu();
        Resize(game, scale, width, height);
        var panels = new List<MenuPanel>();
        game.World.FindObjectsOfType(panels, includeInactive: true);
        foreach (var panel in panels)
        {
            panel.SetOpenImmediate(true);
            var pages = panel.Card.GameObject.GetComponentInChildren<InfoPanel>(includeInactive: true)?.panels.Length ?? 1;
            for (var page = 0; page < pages; page++)
            {
                panel.Card.GameObject.GetComponentInChildren<InfoPanel>(includeInactive: true)?.TabClicked(page);
                game.Steps(2);
                var controls = new List<Selectable>();
                panel.Card.GameObject.GetComponentsInChildren(controls);
                var shown = controls.Where(c => c.GameObject.ActiveInHierarchy).Select(c => (c.Name, Rect: c.Rect().GetScreenRect())).ToList();
                for (var i = 0; i < shown.Count; i++)
                    for (var j = i + 1; j < shown.Count; j++)
                        Assert.False(LayoutCases.Overlap(shown[i].Rect, shown[j].Rect), $"{panel.Name} page {page} at {scale}% and {width}×{height}: {shown[i].Name} overlaps {shown[j].Name}");
            }

            panel.SetOpenImmediate(false);
        }
    }

    /// <summary>
    /// Half a pixel of slack on every side keeps rounding in scaled positions from failing the
    /// test. At a width of 1280, a right edge of 1280.4 passes and 1280.6 fails.
    /// </summary>
    private static void AssertInside(string name, UiRect r, int width, int height) =>
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f, $"{name} {r} leaves the {width}×{height} window");

    /// <summary>Every drawn thing under <paramref name="root"/> that is on screen lies inside the window.</summary>
    private static void AssertAllInside(GameObject root, int width, int height, string what)
    {
        var stack = new Stack<GameObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            // Skipping a hidden node also skips everything below it, because its children are
            // never pushed. Checking ActiveSelf is therefore enough for nodes under the root.
            if (!node.ActiveSelf) continue;
            var graphic = node.GetComponent<Image>() as Graphic ?? node.GetComponent<Text>();
            // An image counts when it is visible enough or has a border, and a text when it is not
            // empty. Containers that draw nothing may reach past the window without failing the
            // test.
            var hasContent = graphic is Image { Enabled: true } img ? img.Color.A > 0.01f || img.BorderWidth > 0 : graphic is Text { Enabled: true } t && t.Value.Length > 0;
            var rt = node.GetComponent<RectTransform>();
            // A node that fills the window is exempt from the check, but its children are still
            // pushed below and measured.
            if (hasContent && rt is not null && !IsFullScreen(rt, width, height))
            {
                AssertInside(what + ": " + node.Name, rt.GetScreenRect(), width, height);
            }

            for (var i = 0; i < node.Transform.ChildCount; i++) stack.Push(node.Transform.GetChild(i).GameObject);
        }
    }

    // Shades and backdrops span the whole window by design.
    private static bool IsFullScreen(RectTransform rt, int width, int height)
    {
        // Only the size is compared, with less than one pixel of difference allowed in each
        // direction. In a 1280×720 window, a node of 1279.5×720 counts as full screen.
        var r = rt.GetScreenRect();
        return MathF.Abs(r.Width - width) < 1 && MathF.Abs(r.Height - height) < 1;
    }
}
