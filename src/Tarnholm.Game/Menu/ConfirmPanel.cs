/*
 * Asks one question at a time on a card that is reused: Ask fills in the words, colours the yes
 * button and stores the action, and Yes runs that action once. Cancelling only closes the panel.
 */
using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>A yes/no question over everything else; "Cancel" (or Esc) leaves things as they were.</summary>
public sealed class ConfirmPanel : Component
{
    public MenuPanel panel = null!;
    public Text title = null!;
    public Text body = null!;
    public Button yes = null!;

    /// <summary>
    /// The action of the latest question. Cancel leaves it here, and the next Ask overwrites it
    /// before the panel opens again.
    /// </summary>
    private Action? onYes;

    public void Ask(string heading, string text, string yesLabel, Look.ButtonStyle style, Action confirmed)
    {
        title.Value = heading;
        body.Value = text;
        yes.Label!.Value = yesLabel;
        // The button's target graphic must be an Image, because the colours below are set on its
        // plate. Both styles set all three colours, so nothing is left over from the question
        // before.
        var plate = (Image)yes.TargetGraphic!;
        (plate.Color, plate.GradientTop, yes.Label.Color) = style == Look.ButtonStyle.Danger
            ? (Look.Danger, Look.DangerLight, Look.Ink)
            : (Look.GoldDeep, Look.Gold, Look.InkOnGold);
        onYes = confirmed;
        panel.Open();
    }

    /// <summary>The yes button: closes the question, then does what was asked.</summary>
    public void Yes()
    {
        // The action is taken out and cleared first, so a second press finds null and does
        // nothing. It runs after the close because it may call Ask itself; closing afterwards
        // would shut that new question.
        var action = onYes;
        onYes = null;
        MenuSounds.Click(World);
        panel.Close();
        action?.Invoke();
    }

    public static ConfirmPanel Build(UiParent parent)
    {
        var panel = MenuPanel.Build(parent, "Confirm", new Vector2(900, 460), closeButton: false);
        var card = panel.Card;
        var title = Look.Label(card, "Title", "", Look.Heading, Look.GoldLight);
        title.Bold = true;
        title.Place(new Vector2(0.5f, 1f), new Vector2(800, 80), new Vector2(0, -40));
        var body = Look.Label(card, "Body", "", Look.Body, Look.Ink);
        body.Wrap = true;
        body.Place(new Vector2(0.5f, 0.5f), new Vector2(780, 150), new Vector2(0, 20));
        var cancel = Look.Button(card, "Cancel", "Cancel", Look.ButtonStyle.Quiet, size: Look.SmallButtonSize);
        cancel.Place(new Vector2(0.5f, 0f), Look.SmallButtonSize, new Vector2(-170, 44));
        var yes = Look.Button(card, "Yes", "Yes", Look.ButtonStyle.Primary, size: Look.SmallButtonSize);
        yes.Place(new Vector2(0.5f, 0f), Look.SmallButtonSize, new Vector2(170, 44));
        var confirm = panel.GameObject.AddComponent(new ConfirmPanel { panel = panel, title = title, body = body, yes = yes });
        cancel.AddListener(panel.Close);
        yes.AddListener(confirm.Yes);
        return confirm;
    }
}
