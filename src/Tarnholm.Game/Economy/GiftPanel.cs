using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Gift = Tarnholm.Game.Tuning.Layout.GiftBox;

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

        var title = Ui.Text(panel, "Title", GiftManager.OpenedTitle, Gift.TitleSize);
        title.Bold = true;
        title.Shadow = new Color(0f, 0f, 0f, 0.5f);
        title.Centre(Middle, Gift.Title, new Vector2(0, Gift.TitleRise));
        manager.title = title;

        // Where the reward would rise: why a box waiting for the server has not opened.
        var note = Ui.Text(panel, "Note", "", Gift.NoteSize);
        note.Wrap = true;
        note.Centre(Middle, Gift.Note, Gift.NoteAt);
        manager.note = note;

        var close = Ui.Button(panel, "Collect", GiftManager.CollectLabel, manager.GiftPanelClose);
        manager.collect = close;
        close.Centre(Middle, Gift.Collect, new Vector2(0, -Gift.TitleRise));
        if (close.TargetGraphic is Image closeImage)
        {
            closeImage.Color = EconomyStyle.Buy;
        }

        // Title, card and Collect shrink together where the window (at a large interface size) has less room than they take.
        var views = Enumerable.Range(0, BoxNames.Length).Select(i => (Component)panel.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!);
        Menu.FitGroup.On(panel, Gift.Extent, [.. views, title, note, close]).Margin = Gift.Margin;

        panel.GameObject.SetActive(false);
        return manager;
    }

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private static void BuildBoxView(Image panel, int tier)
    {
        var view = Ui.Node(panel, "Box" + tier);
        view.Centre(Middle, Gift.Card);

        var card = Ui.Image(view, "Card", EconomyStyle.Window, "rounded");
        card.CornerRadius = Gift.CardRadius;
        card.BorderColor = BoxColors[tier].WithAlpha(0.45f);
        card.BorderWidth = Tuning.Layout.Widgets.PanelBorder;
        card.RaycastTarget = false;
        card.Fill();
        var glow = Ui.Image(card, "Glow", BoxColors[tier].WithAlpha(0.16f), "circle");
        glow.RaycastTarget = false;
        glow.Centre(Middle, new Vector2(Gift.Glow, Gift.Glow), Gift.GlowAt);

        var box = Ui.Image(view, "Box", BoxColors[tier], UiIcons.Gift);
        box.RaycastTarget = false;
        box.Centre(Middle, new Vector2(Gift.Box, Gift.Box), Gift.BoxAt);

        var reward = Ui.Image(view, "Reward", EconomyStyle.Gold, UiIcons.Gold);
        reward.RaycastTarget = false;
        reward.Centre(Middle, new Vector2(Gift.Reward, Gift.Reward), Gift.RewardAt);
        var amount = Ui.Text(reward, "Amount", "", Gift.AmountSize);
        amount.Bold = true;
        amount.Shadow = new Color(0f, 0f, 0f, 0.6f);
        amount.Centre(new Vector2(0.5f, 0f), Gift.Amount, new Vector2(0, Gift.AmountDrop));

        var name = Ui.Text(view, "Name", BoxNames[tier], Gift.NameSize);
        name.Color = BoxColors[tier];
        name.Bold = true;
        name.Centre(new Vector2(0.5f, 0f), Gift.Name, new Vector2(0, Gift.NameBottom));
    }
}
