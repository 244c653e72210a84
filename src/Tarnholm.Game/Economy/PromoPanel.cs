/*
 * Lays out the promo panel in code and wires it to a PromoCode component, which holds all the
 * behaviour. Build adds the component to the root first, then creates the card and its contents
 * and hands the field, button and message text to the component as each is made. The caller gets
 * the component back, ready for use.
 */
using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.UI;

using Layout = Tarnholm.Game.Tuning.Layout.Shop;

namespace Tarnholm.Game.Economy;

/// <summary>Builds the promo code panel: a code field, the apply button and the result message.</summary>
public static class PromoPanel
{
    public static PromoCode Build(UiParent parent)
    {
        var root = Ui.Node(parent, "PromoPanel");
        // The component's field, button and text are still null at this point and are filled in
        // below; PromoCode checks each for null before using it.
        var promo = root.GameObject.AddComponent<PromoCode>();
        // The address is read once, when the panel is built. If it is blank, an attempt that needs
        // the download ends as Unreachable.
        promo.promoURL = GameServices.Of(root.World).Settings.GetString(GameSettingKeys.PromoCodesUrl);

        var card = Ui.Image(root, "Card", EconomyStyle.Card, "rounded");
        card.CornerRadius = Layout.PromoCardRadius;
        card.GradientTop = EconomyStyle.CardTop;
        card.BorderColor = EconomyStyle.Border;
        card.BorderWidth = Layout.Border;
        card.Centre(new Vector2(0.5f, 0.5f), Layout.PromoCard);

        var icon = Ui.Image(card, "Icon", EconomyStyle.Gift, UiIcons.Gift);
        // The icon is decoration, so it is kept from catching pointer input.
        icon.RaycastTarget = false;
        icon.Centre(new Vector2(0.5f, 1f), new Vector2(Layout.PromoIcon, Layout.PromoIcon), new Vector2(0, Layout.PromoIconDrop));
        var title = Ui.Text(card, "Title", "Redeem a promo code", Layout.ItemNameSize);
        title.Bold = true;
        title.Centre(new Vector2(0.5f, 1f), Layout.PromoTitle, new Vector2(0, Layout.PromoTitleDrop));
        var hint = Ui.Text(card, "Hint", "Codes are case-sensitive and pay once per player.", Layout.NoteSize);
        hint.Color = EconomyStyle.Muted;
        hint.Centre(new Vector2(0.5f, 1f), Layout.PromoHint, new Vector2(0, Layout.PromoHintDrop));

        // The field takes at most 32 characters, so a longer code in the list could not be typed
        // here.
        promo.inputPromoCode = Menu.Look.Input(card, "Code", "Enter code", characterLimit: 32, size: Layout.PromoField);
        promo.inputPromoCode.Centre(new Vector2(0.5f, 0.5f), Layout.PromoField, new Vector2(0, Layout.PromoFieldRise));

        // A click and the Enter key both arrive at ApplyButton, which ignores them while an
        // attempt is under way.
        promo.applyButton = Ui.Button(card, "Apply", "Apply", promo.ApplyButton);
        promo.applyButton.Centre(new Vector2(0.5f, 0f), Layout.PromoApply, new Vector2(0, Layout.PromoApplyMiddle));
        // Enter in the code field applies the code, as it submits every other form.
        promo.inputPromoCode.OnSubmit += _ => promo.applyButton.Click();
        // The buy colour is set on the button's own graphic, and is skipped if that graphic is not
        // an Image.
        if (promo.applyButton.TargetGraphic is Image apply)
        {
            apply.Color = EconomyStyle.Buy;
        }

        // The result sits on a dark well, where its red or green reads clearly.
        promo.messageText = Menu.Look.Message(card, "Message", new Vector2(0.5f, 0f), Layout.PromoMessage, new Vector2(0, Layout.PromoMessageBottom), Layout.PromoMessageSize);
        promo.messageText.Bold = true;
        // A starting colour; PromoCode replaces it each time it sets a message.
        promo.messageText.Color = Color.White;
        return promo;
    }
}
