using Tarnholm.Game.Menu;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Economy;

/// <summary>The shop as the menu reaches it: built on its own canvas the first time it opens.</summary>
public sealed class MenuShop(World world) : IShop
{
    // The shop exists only while the menu's shop panel is built.
    private ShopManager? Shop => world.TryGet<ShopManager>() is { IsAlive: true } shop ? shop : null;

    public int OpenTab => Shop is { } shop && shop.GameObject.ActiveSelf ? shop.currentPanelIndex : -1;

    public void ShopOpen(int tab) => ShopPanel.Open(world, tab);

    public bool Close()
    {
        if (OpenTab < 0) return false;

        // Esc takes back the spend question first, then closes the shop.
        if (Shop is { IsAskingToSpend: true } shop)
        {
            shop.CancelSpend();
            return true;
        }

        ShopPanel.Close(world);
        return true;
    }

    public void GoldTextUpdate() => Shop?.GoldTextUpdate();

    public void GemTextUpdate() => Shop?.GemTextUpdate();
}

/// <summary>The gift panel as the menu reaches it.</summary>
public sealed class MenuGiftBoxes(World world) : IGiftBoxes
{
    public void GiftOpen(int tier) => GiftPanel.Open(world, tier);
}
