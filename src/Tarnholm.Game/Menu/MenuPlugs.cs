using Tarnholm.Game.Battle.Progression;

namespace Tarnholm.Game.Menu;

/// <summary>The menu's level and XP display, which performs the level-ups a battle left in the record.</summary>
public interface ILevelDisplay
{
    /// <summary>Raised after a level-up, so the counters show its rewards and the new energy cap.</summary>
    event Action<LevelUp>? LevelledUp;

    /// <summary>Performs the level-up the record owes, if any (at most one); null when nothing is owed.</summary>
    LevelUp? CreditPendingLevelUp();

    /// <summary>Shows the record's level and XP again.</summary>
    void LevelTextUpdate();
}

/// <summary>The shop panel, as the menu reaches it.</summary>
public interface IShop
{
    /// <summary>Shows the shop on tab <paramref name="tab"/>.</summary>
    void ShopOpen(int tab);

    /// <summary>The tab the shop shows, or −1 while it is closed.</summary>
    int OpenTab { get; }

    /// <summary>Closes the shop; false when it was not open.</summary>
    bool Close();

    void GoldTextUpdate();

    void GemTextUpdate();
}

/// <summary>The gift box panel, as the menu reaches it.</summary>
public interface IGiftBoxes
{
    /// <summary>Opens box <paramref name="tier"/> (0 to 2) and credits its reward.</summary>
    void GiftOpen(int tier);
}
