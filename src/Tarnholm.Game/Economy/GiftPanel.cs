using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// Builds the gift panel: a window with the three box views (children 0, 1, 2), each with its box, its glow and
/// its reward display (child 2, an image with the reward text as its child 0), and a close button.
/// </summary>
public static class GiftPanel
{
    public static readonly string[] BoxNames = ["Common Gift", "Rare Gift", "Royal Gift"];

    public static readonly Color[] BoxColors = [new(0.86f, 0.55f, 0.3f), new(0.55f, 0.75f, 1f), new(1f, 0.78f, 0.25f)];

    /// <summary>Opens box <paramref name="tier"/> on the world's gift panel, building one on its own canvas if the scene has none.</summary>
    public static GiftReward? Open(World world, int tier)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Made on first use where the scene has none.
        var manager = world.TryGet<GiftManager>();
        if (manager is null || !manager.IsAlive)
        {
            manager = Build(Menu.Look.Canvas(world, "GiftCanvas", sortOrder: Tuning.Layout.CanvasOrder.GiftBoxes).Transform);
        }

        return manager.GiftOpen(tier);
    }

    /// <summary>Builds the panel under <paramref name="parent"/>, hidden until a box is opened.</summary>
    public static GiftManager Build(UiParent parent)
    {
        var panel = Ui.Panel(parent, "GiftPanel", new Color(0.01f, 0.02f, 0.05f, 0.9f));
        var manager = panel.GameObject.AddComponent<GiftManager>();
        for (var tier = 0; tier < BoxNames.Length; tier++)
        {
            BuildBoxView(panel, tier);
        }

        var title = Ui.Text(panel, "Title", GiftManager.OpenedTitle, 56f);
        title.Bold = true;
        title.Shadow = new Color(0f, 0f, 0f, 0.5f);
        title.Centre(new Vector2(0.5f, 0.5f), new Vector2(1000, 80), new Vector2(0, 350));
        manager.title = title;

        // Where the reward would rise: why a box waiting for the server has not opened.
        var note = Ui.Text(panel, "Note", "", 34f);
        note.Wrap = true;
        note.Centre(new Vector2(0.5f, 0.5f), new Vector2(380, 240), new Vector2(110, 60));
        manager.note = note;

        var close = Ui.Button(panel, "Collect", GiftManager.CollectLabel, manager.GiftPanelClose);
        manager.collect = close;
        close.Centre(new Vector2(0.5f, 0.5f), new Vector2(360, 88), new Vector2(0, -350));
        if (close.TargetGraphic is Image closeImage)
        {
            closeImage.Color = EconomyStyle.Buy;
        }

        panel.GameObject.SetActive(false);
        return manager;
    }

    private static void BuildBoxView(Image panel, int tier)
    {
        var view = Ui.Node(panel, "Box" + tier);
        view.Centre(new Vector2(0.5f, 0.5f), new Vector2(760, 560), new Vector2(0, 0));

        var card = Ui.Image(view, "Card", EconomyStyle.Window, "rounded");
        card.CornerRadius = 32f;
        card.BorderColor = BoxColors[tier].WithAlpha(0.45f);
        card.BorderWidth = 3f;
        card.RaycastTarget = false;
        card.Fill();
        var glow = Ui.Image(card, "Glow", BoxColors[tier].WithAlpha(0.16f), "circle");
        glow.RaycastTarget = false;
        glow.Centre(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(90, 40));

        var box = Ui.Image(view, "Box", BoxColors[tier], UiIcons.Gift);
        box.RaycastTarget = false;
        box.Centre(new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(-230, 60));

        var reward = Ui.Image(view, "Reward", EconomyStyle.Gold, UiIcons.Gold);
        reward.RaycastTarget = false;
        reward.Centre(new Vector2(0.5f, 0.5f), new Vector2(240, 240), new Vector2(90, 60));
        var amount = Ui.Text(reward, "Amount", "", 64f);
        amount.Bold = true;
        amount.Shadow = new Color(0f, 0f, 0f, 0.6f);
        amount.Centre(new Vector2(0.5f, 0f), new Vector2(500, 90), new Vector2(0, -70));

        var name = Ui.Text(view, "Name", BoxNames[tier], 40f);
        name.Color = BoxColors[tier];
        name.Bold = true;
        name.Centre(new Vector2(0.5f, 0f), new Vector2(600, 60), new Vector2(0, 40));
    }
}
