namespace Tarnholm.Rules;

/// <summary>Why an action changed nothing; <see cref="None"/> when it was applied.</summary>
public enum Refusal
{
    None,

    /// <summary>The balance is below the price.</summary>
    ShortOfGold,
    ShortOfGems,

    /// <summary>No battle can start without energy.</summary>
    NoEnergy,

    /// <summary>The package, box, item, slot or calendar day asked for does not exist.</summary>
    Unknown,

    /// <summary>The reward is not due yet (or any more).</summary>
    NotDue,

    /// <summary>The promo code was redeemed before by this player.</summary>
    AlreadyUsed,

    /// <summary>The item is not owned, or does not fit the slot.</summary>
    NotAllowed,

    /// <summary>The battle pays nothing (a practice battle).</summary>
    NothingToPay,
}
