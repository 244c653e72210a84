using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>One item button of the inventory grid: equips its item on its slot.</summary>
public sealed class InventoryButtonHandler : Component
{
    public int index;
    public int id;

    /// <summary>Points the button at slot <paramref name="i"/> and item <paramref name="itemId"/>; the old handler goes, so a click equips once.</summary>
    public void SetIndex(int i, int itemId)
    {
        index = i;
        id = itemId;
        if (GetComponent<Button>() is { } button)
        {
            button.RemoveAllListeners();
            button.OnClick += Clicked;
        }
    }

    private void Clicked() => Require<InventoryManager>().ItemSet(index, id);
}
