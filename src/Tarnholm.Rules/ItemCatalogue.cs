namespace Tarnholm.Rules;

/// <summary>
/// What the rules need of the weapon catalogue: how many items there are and the type of each (id = index).
/// The game's own catalogue is <see cref="Standard"/>; names, icons and models are the game's business.
/// </summary>
public sealed class ItemCatalogue
{
    /// <summary>The slot table: the item type each piece kind's slot wears, pawn to king.</summary>
    private static readonly ItemType[] SlotTypes =
        [ItemType.Melee, ItemType.Horse, ItemType.Ranged, ItemType.Ranged, ItemType.Ranged, ItemType.Melee];

    private readonly ItemType[] types;

    public ItemCatalogue(IEnumerable<ItemType> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        this.types = [.. types];
    }

    /// <summary>The game's catalogue: eight families (sword, bow, barding, axe, staff, saddle, glaive, crossbow) of three tiers.</summary>
    public static ItemCatalogue Standard { get; } = new(Families(
        ItemType.Melee, ItemType.Ranged, ItemType.Horse, ItemType.Melee, ItemType.Ranged, ItemType.Horse, ItemType.Melee, ItemType.Ranged));

    public int Count => types.Length;

    public static int SlotCount => SlotTypes.Length;

    public bool Contains(int id) => (uint)id < (uint)types.Length;

    public ItemType TypeOf(int id) => types[id];

    /// <summary>0 basic, 1 medium, 2 epic.</summary>
    public static int Tier(int id) => id % 3;

    public static ItemType SlotType(int slot) => SlotTypes[slot];

    /// <summary>Whether item <paramref name="id"/> may be worn in <paramref name="slot"/>.</summary>
    public bool Fits(int slot, int id) => (uint)slot < (uint)SlotTypes.Length && Contains(id) && types[id] == SlotTypes[slot];

    private static IEnumerable<ItemType> Families(params ItemType[] families)
    {
        foreach (var family in families)
        {
            for (var tier = 0; tier < 3; tier++) yield return family;
        }
    }
}
