using Tarnholm.Game.Battle;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Economy;

public enum GiftRewardKind
{
    Gold,
    Gems,
    Item,
}

/// <summary>What one opened box gave: an amount of gold or gems, or one copy of an item.</summary>
public readonly record struct GiftReward(GiftRewardKind Kind, int Amount, int ItemId = -1)
{
    public static bool IsTier(int tier) => (uint)tier < Tuning.Economy.GiftBoxTiers;

    /// <summary>
    /// Draws box <paramref name="tier"/>'s reward for the draw <paramref name="r"/> in [0, 1), taking the amount
    /// or the item from <paramref name="random"/>. Item 0 is never drawn; a catalogue too small for an item draw
    /// gives the gold reward instead.
    /// </summary>
    public static GiftReward Draw(int tier, float r, GameRandom random, int catalogueSize)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (!IsTier(tier))
        {
            throw new ArgumentOutOfRangeException(nameof(tier), tier, "gift boxes are tiers 0, 1 and 2");
        }

        var multiplier = tier + 1;
        if (r < Tuning.Economy.GiftGemBelow[tier] || catalogueSize < 2)
        {
            if (r < Tuning.Economy.GiftGoldBelow[tier] || catalogueSize < 2)
            {
                return new GiftReward(GiftRewardKind.Gold, random.Range(Tuning.Economy.GiftGoldMin, Tuning.Economy.GiftGoldMax) * multiplier);
            }

            return new GiftReward(GiftRewardKind.Gems, random.Range(Tuning.Economy.GiftGemMin, Tuning.Economy.GiftGemMax) * multiplier);
        }

        return new GiftReward(GiftRewardKind.Item, 1, random.Range(1, catalogueSize));
    }

    /// <summary>Draws box <paramref name="tier"/>'s reward from the world's random source and catalogue.</summary>
    public static GiftReward Draw(World world, int tier)
    {
        ArgumentNullException.ThrowIfNull(world);
        var r = world.Random.Value;
        return Draw(tier, r, world.Random, Math.Min(Items.Current(world).Length, Tuning.Profile.ItemCount));
    }

    /// <summary>Credits the reward to a record in memory (part of one record update).</summary>
    public void ApplyTo(UserData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        switch (Kind)
        {
            case GiftRewardKind.Gold:
                data.gold = Saturating.Add(data.gold, Amount);
                break;
            case GiftRewardKind.Gems:
                data.gem = Saturating.Add(data.gem, Amount);
                break;
            case GiftRewardKind.Item when (uint)ItemId < (uint)data.items.Length:
                data.items[ItemId] = Saturating.Add(data.items[ItemId], 1);
                break;
        }
    }
}
