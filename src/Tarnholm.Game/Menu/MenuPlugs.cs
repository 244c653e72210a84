namespace Tarnholm.Game.Menu;

/// <summary>The menu's level and XP display, which performs level-ups.</summary>
public interface ILevelDisplay
{
    /// <summary>Adds XP through the display, raising the level when they reach the next one.</summary>
    void LevelUpdate(int xp);

    /// <summary>Shows the record's level, XP and rank again.</summary>
    void Refresh();
}

/// <summary>The shop panel, as the menu reaches it.</summary>
public interface IShop
{
    /// <summary>Shows the shop on tab <paramref name="tab"/>.</summary>
    void ShopOpen(int tab);

    void GoldTextUpdate();

    void GemTextUpdate();
}

/// <summary>The gift box panel, as the menu reaches it.</summary>
public interface IGiftBoxes
{
    void GiftOpen(int tier);
}
