namespace Tarnholm.Rules;

/// <summary>
/// Equipping: a slot holds one item id or −1. An equipped copy leaves the owned count and goes back to it when it
/// comes off, so the copies a player owns are always the count plus the slots that hold the item.
/// </summary>
public static class InventoryRules
{
    /// <summary>
    /// Equips item <paramref name="id"/> in <paramref name="slot"/>; the weapon there goes back to its count first.
    /// Refused for a slot or item that does not exist, an item of another type than the slot wears, or one not owned.
    /// </summary>
    public static Ruling<int> Equip(UserData record, int slot, int id, ItemCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(catalogue);
        var weapons = record.inventory.weapons;
        if ((uint)slot >= (uint)weapons.Length || !catalogue.Contains(id) || (uint)id >= (uint)record.items.Length)
        {
            return Ruling.Refused<int>(Refusal.Unknown);
        }

        var previous = weapons[slot];
        var owned = (long)record.items[id] + (previous == id ? 1 : 0);
        if (!catalogue.Fits(slot, id) || owned < 1) return Ruling.Refused<int>(Refusal.NotAllowed);

        PutBack(record, previous);
        weapons[slot] = id;
        record.items[id] -= 1;
        return Ruling.Applied<int>(previous);
    }

    /// <summary>Takes the weapon off <paramref name="slot"/>: it goes back to its count and the slot is empty.</summary>
    public static Ruling<int> Unequip(UserData record, int slot)
    {
        ArgumentNullException.ThrowIfNull(record);
        var weapons = record.inventory.weapons;
        if ((uint)slot >= (uint)weapons.Length) return Ruling.Refused<int>(Refusal.Unknown);
        var previous = weapons[slot];
        PutBack(record, previous);
        weapons[slot] = RulesTuning.Record.NoWeapon;
        return Ruling.Applied<int>(previous);
    }

    private static void PutBack(UserData record, int id)
    {
        if ((uint)id < (uint)record.items.Length) record.items[id] = Clamped.Add(record.items[id], 1);
    }
}
