using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>Builds the promo code panel: a code field, the apply button and the result message.</summary>
public static class PromoPanel
{
    public static PromoCode Build(UiParent parent)
    {
        var root = Ui.Node(parent, "PromoPanel");
        var promo = root.GameObject.AddComponent<PromoCode>();
        promo.promoURL = GameServices.Of(root.World).Settings.GetString(GameSettingKeys.PromoCodesUrl);

        var card = Ui.Image(root, "Card", EconomyStyle.Card, "rounded");
        card.CornerRadius = 24f;
        card.GradientTop = EconomyStyle.CardTop;
        card.BorderColor = EconomyStyle.Border;
        card.BorderWidth = 2f;
        card.Centre(new Vector2(0.5f, 0.5f), new Vector2(900, 520));

        var icon = Ui.Image(card, "Icon", EconomyStyle.Gift, UiIcons.Gift);
        icon.RaycastTarget = false;
        icon.Centre(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(0, -85));
        var title = Ui.Text(card, "Title", "Redeem a promo code", 44f);
        title.Bold = true;
        title.Centre(new Vector2(0.5f, 1f), new Vector2(800, 60), new Vector2(0, -175));
        var hint = Ui.Text(card, "Hint", "Codes are case-sensitive and pay once per player.", 26f);
        hint.Color = EconomyStyle.Muted;
        hint.Centre(new Vector2(0.5f, 1f), new Vector2(800, 40), new Vector2(0, -220));

        promo.inputPromoCode = Menu.Look.Input(card, "Code", "Enter code", characterLimit: 32, size: new Vector2(560, 80));
        promo.inputPromoCode.Centre(new Vector2(0.5f, 0.5f), new Vector2(560, 80), new Vector2(0, -30));

        promo.applyButton = Ui.Button(card, "Apply", "Apply", promo.ApplyButton);
        promo.applyButton.Centre(new Vector2(0.5f, 0f), new Vector2(320, 84), new Vector2(0, 120));
        // Enter in the code field applies the code, as it submits every other form.
        promo.inputPromoCode.OnSubmit += _ => promo.applyButton.Click();
        if (promo.applyButton.TargetGraphic is Image apply)
        {
            apply.Color = EconomyStyle.Buy;
        }

        // The result sits on a dark well, where its red or green reads clearly.
        promo.messageText = Menu.Look.Message(card, "Message", new Vector2(0.5f, 0f), new Vector2(840, 50), new Vector2(0, 20), 30f);
        promo.messageText.Bold = true;
        promo.messageText.Color = Color.White;
        return promo;
    }
}
