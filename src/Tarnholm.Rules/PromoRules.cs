namespace Tarnholm.Rules;

/// <summary>One entry of the promo list: the code and what it pays (a gift box tier, or −1 for none).</summary>
public readonly record struct PromoOffer(string? Code, int Gold, int Gem, int GiftBox);

/// <summary>What a redeemed code paid, and what of the entry was left out because it cannot be paid.</summary>
public readonly record struct PromoPayment(int Gold, int Gem, int GiftBox, GiftReward? Box, bool NegativeAmount, bool UnknownBox);

/// <summary>Promo codes: the first entry with exactly the typed code counts, and a code pays once per player.</summary>
public static class PromoRules
{
    public const int NoBox = -1;

    /// <summary>The first entry whose code is exactly <paramref name="typed"/> (case and spaces count), or null.</summary>
    public static PromoOffer? Find(IEnumerable<PromoOffer> offers, string typed)
    {
        ArgumentNullException.ThrowIfNull(offers);
        foreach (var offer in offers)
        {
            if (string.Equals(offer.Code, typed, StringComparison.Ordinal)) return offer;
        }

        return null;
    }

    /// <summary>
    /// Redeems <paramref name="typed"/>, whose entry is <paramref name="offer"/>: the code is recorded together with
    /// its gold, gems and box. The list comes from outside, so a negative amount pays nothing (it would take from
    /// the player) and a box that does not exist is not opened. Refused when the player redeemed the code before.
    /// </summary>
    public static Ruling<PromoPayment> Redeem(UserData record, PromoOffer offer, string typed, IRandomSource random, ItemCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(typed);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (record.usedPromo.Contains(typed)) return Ruling.Refused<PromoPayment>(Refusal.AlreadyUsed);

        var gold = Math.Max(0, offer.Gold);
        var gem = Math.Max(0, offer.Gem);
        var unknownBox = offer.GiftBox != NoBox && !GiftReward.IsTier(offer.GiftBox);
        var hasBox = offer.GiftBox != NoBox && !unknownBox;
        GiftReward? box = hasBox ? GiftReward.Draw(offer.GiftBox, random, ShopRules.DrawableItems(catalogue)) : null;

        record.usedPromo.Add(typed);
        record.gold = Clamped.Add(record.gold, gold);
        record.gem = Clamped.Add(record.gem, gem);
        box?.ApplyTo(record);
        var payment = new PromoPayment(gold, gem, hasBox ? offer.GiftBox : NoBox, box, gold != offer.Gold || gem != offer.Gem, unknownBox);
        return Ruling.Applied<PromoPayment>(payment);
    }
}
