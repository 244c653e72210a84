namespace Tarnholm.Rules;

public enum GiftRewardKind
{
    Gold,
    Gems,
    Item,
}

/// <summary>What one opened box gave: an amount of gold or gems, or one copy of an item.</summary>
public readonly record struct GiftReward(GiftRewardKind Kind, int Amount, int ItemId = -1)
{
    public static bool IsTier(int tier) => (uint)tier < RulesTuning.Economy.GiftBoxTiers;

    /// <summary>
    /// Draws box <paramref name="tier"/>'s reward for the draw <paramref name="r"/> in [0, 1), taking the amount
    /// or the item from <paramref name="random"/>. Item 0 is never drawn; a catalogue too small for an item draw
    /// gives the gold reward instead.
    /// </summary>
    public static GiftReward Draw(int tier, float r, IRandomSource random, int catalogueSize)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (!IsTier(tier))
        {
            throw new ArgumentOutOfRangeException(nameof(tier), tier, "gift boxes are tiers 0, 1 and 2");
        }

        var multiplier = tier + 1;
        if (r < RulesTuning.Economy.GiftGemBelow[tier] || catalogueSize < 2)
        {
            if (r < RulesTuning.Economy.GiftGoldBelow[tier] || catalogueSize < 2)
            {
                return new GiftReward(GiftRewardKind.Gold, random.Range(RulesTuning.Economy.GiftGoldMin, RulesTuning.Economy.GiftGoldMax) * multiplier);
            }

            return new GiftReward(GiftRewardKind.Gems, random.Range(RulesTuning.Economy.GiftGemMin, RulesTuning.Economy.GiftGemMax) * multiplier);
        }

        return new GiftReward(GiftRewardKind.Item, 1, random.Range(1, catalogueSize));
    }

    /// <summary>Draws box <paramref name="tier"/>'s reward: first the kind, then the amount or the item.</summary>
    public static GiftReward Draw(int tier, IRandomSource random, int catalogueSize)
    {
        ArgumentNullException.ThrowIfNull(random);
        var r = random.Value;
        return Draw(tier, r, random, catalogueSize);
    }

    /// <summary>Credits the reward to a record.</summary>
    public void ApplyTo(UserData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        switch (Kind)
        {
            case GiftRewardKind.Gold:
                data.gold = Clamped.Add(data.gold, Amount);
                break;
            case GiftRewardKind.Gems:
                data.gem = Clamped.Add(data.gem, Amount);
                break;
            case GiftRewardKind.Item when (uint)ItemId < (uint)data.items.Length:
                data.items[ItemId] = Clamped.Add(data.items[ItemId], 1);
                break;
        }
    }
}
