namespace Tarnholm.Rules;

/// <summary>The shop's purchases: each checks the balance first and then pays and delivers together.</summary>
public static class ShopRules
{
    /// <summary>The gem price of a gold package, or null when the amount is not one of the packages.</summary>
    public static int? GoldPackagePrice(int gold)
    {
        foreach (var (amount, gems) in RulesTuning.Economy.GoldPackages)
        {
            if (amount == gold) return gems;
        }

        return null;
    }

    /// <summary>One copy of item <paramref name="id"/>: basic items cost gold, medium and epic ones gems.</summary>
    public static Ruling<int> BuyItem(UserData record, int id, ItemCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!catalogue.Contains(id) || (uint)id >= (uint)record.items.Length) return Ruling.Refused<int>(Refusal.Unknown);
        var tier = ItemCatalogue.Tier(id);
        var price = RulesTuning.Economy.ItemPrice[tier];
        if (tier == 0)
        {
            if (record.gold < price) return Ruling.Refused<int>(Refusal.ShortOfGold);
            record.gold -= price;
        }
        else
        {
            if (record.gem < price) return Ruling.Refused<int>(Refusal.ShortOfGems);
            record.gem -= price;
        }

        record.items[id] = Clamped.Add(record.items[id], 1);
        return Ruling.Applied<int>(price);
    }

    /// <summary>The gold package of <paramref name="gold"/> for its gems; an amount that is no package has no price.</summary>
    public static Ruling<int> BuyGold(UserData record, int gold)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (GoldPackagePrice(gold) is not { } price) return Ruling.Refused<int>(Refusal.Unknown);
        if (record.gem < price) return Ruling.Refused<int>(Refusal.ShortOfGems);
        record.gem -= price;
        record.gold = Clamped.Add(record.gold, gold);
        return Ruling.Applied<int>(price);
    }

    /// <summary>Gift box <paramref name="tier"/> for its gems, opened at once.</summary>
    public static Ruling<GiftReward> BuyGiftBox(UserData record, int tier, IRandomSource random, ItemCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!GiftReward.IsTier(tier)) return Ruling.Refused<GiftReward>(Refusal.Unknown);
        var price = RulesTuning.Economy.GiftBoxPrice[tier];
        if (record.gem < price) return Ruling.Refused<GiftReward>(Refusal.ShortOfGems);
        var reward = GiftReward.Draw(tier, random, DrawableItems(catalogue));
        record.gem -= price;
        reward.ApplyTo(record);
        return Ruling.Applied<GiftReward>(reward);
    }

    /// <summary>Opens gift box <paramref name="tier"/> and credits what it gives.</summary>
    public static Ruling<GiftReward> OpenGiftBox(UserData record, int tier, IRandomSource random, ItemCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!GiftReward.IsTier(tier)) return Ruling.Refused<GiftReward>(Refusal.Unknown);
        var reward = GiftReward.Draw(tier, random, DrawableItems(catalogue));
        reward.ApplyTo(record);
        return Ruling.Applied<GiftReward>(reward);
    }

    /// <summary>The items a box may draw: the catalogue, as far as the record has counts for.</summary>
    internal static int DrawableItems(ItemCatalogue catalogue) => Math.Min(catalogue.Count, RulesTuning.Record.ItemCount);
}
