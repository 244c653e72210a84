/*
 * Reuses one card for three topics: the shop, running out of energy and the gift boxes. Build lays
 * the card out once with an empty title and body. ShowShop and ShowGiftBoxes only choose the words
 * and the icon, and hand them to Show, which writes them into the card and opens it. Show uses the
 * widget fields unchecked, so an instance has to come from Build.
 */
using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// Stands in for the shop and the gift boxes until they open: it says what is coming and sells nothing. The
/// energy tab tells the truth the player needs now: how energy comes back by itself.
/// </summary>
public sealed class ComingSoonPanel : Component
{
    public MenuPanel panel = null!;
    public Text title = null!;
    public Text body = null!;
    public Image icon = null!;

    /// <summary>What the panel was last opened for: "shop", "energy" or "gifts".</summary>
    public string Topic { get; private set; } = "";

    public static ComingSoonPanel Build(UiParent parent)
    {
        var panel = MenuPanel.Build(parent, "ComingSoon", new Vector2(1000, 620));
        var card = panel.Card;
        var icon = Ui.Image(card, "Icon", Look.Gold, "icon.cart");
        icon.RaycastTarget = false;
        icon.Place(new Vector2(0.5f, 1f), new Vector2(120, 120), new Vector2(0, -50));
        var title = Look.Label(card, "Title", "", Look.Title, Look.GoldLight);
        title.Bold = true;
        title.Shadow = Look.TextShadow;
        title.Place(new Vector2(0.5f, 1f), new Vector2(900, 90), new Vector2(0, -180));
        var body = Look.Label(card, "Body", "", Look.Body, Look.Ink);
        body.Wrap = true;
        body.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 220), new Vector2(0, -40));
        var ok = Look.Button(card, "Ok", "Got it", Look.ButtonStyle.Primary, size: Look.SmallButtonSize);
        ok.Place(new Vector2(0.5f, 0f), Look.SmallButtonSize, new Vector2(0, 48));
        ok.AddListener(panel.Close);
        return panel.GameObject.AddComponent(new ComingSoonPanel { panel = panel, title = title, body = body, icon = icon });
    }

    /// <summary>
    /// Only the energy tab has a text of its own; every other tab number, known or not, gets the
    /// general market text.
    /// </summary>
    public void ShowShop(int tab)
    {
        if (tab == Tuning.Menu.EnergyShopTab)
        {
            var db = World.TryGet<DatabaseManager>();
            // With no DatabaseManager in the world the cap is worked out for the starting level,
            // so the text still names a maximum.
            var max = DatabaseManager.EnergyCap(db?.LevelNumber ?? Tuning.Profile.StartLevel);
            Show("energy", "Out of energy", "icon.energy",
                string.Format(
                    CultureInfo.InvariantCulture,
                    "Every battle costs one energy. Energy comes back by itself: one every {0} minutes, up to {1}. " +
                    "Energy offers arrive with the market in a coming update.",
                    (int)Tuning.Profile.EnergyMinutesPerUnit,
                    max));
            // Both texts go into the same card, so without this return the market text would
            // replace the energy text at once.
            return;
        }

        Show("shop", "The market is coming", "icon.cart",
            "Weapon items, gold packages, gift boxes and energy will be on offer here in a coming update. " +
            "Nothing can be bought yet: win battles to gather gold for the opening.");
    }

    public void ShowGiftBoxes() =>
        Show("gifts", "Gift boxes are coming", "icon.gift",
            "Daily and weekly gift boxes with gold, gems and weapon items arrive in a coming update.");

    private void Show(string topic, string heading, string glyph, string text)
    {
        // The click is played here so that both callers sound alike. The card is filled before it
        // opens, so it does not appear with the words of the previous topic.
        MenuSounds.Click(World);
        Topic = topic;
        title.Value = heading;
        icon.Shape = glyph;
        body.Value = text;
        panel.Open();
    }
}
