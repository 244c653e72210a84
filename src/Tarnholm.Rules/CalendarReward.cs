namespace Tarnholm.Rules;

/// <summary>What a day of the seven-day calendar pays: gold, gems or a gift box (its amount is the tier).</summary>
public enum CalendarReward
{
    Gold,
    Gems,
    GiftBox,
}
