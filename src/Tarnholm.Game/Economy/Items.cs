using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The weapon catalogue. An item's index in <see cref="itemList"/> is its id everywhere (record, shop, gifts,
/// slots, models). The list is laid out in triples of one family, basic, medium and epic, so the tier is id mod 3.
/// </summary>
public sealed class Items : Component
{
    public const int MaxItems = 24;

    /// <summary>The game's catalogue: eight families of three tiers, in the order of the rules' catalogue.</summary>
    public static readonly Item[] Catalogue = Build(
    [
        ("Sword", UiIcons.Sword, ItemType.Melee, ["Iron Sword", "Knight's Longsword", "Dawnbreaker Blade"]),
        ("Bow", UiIcons.Bow, ItemType.Ranged, ["Ash Bow", "Recurve Bow", "Stormstring Bow"]),
        ("Barding", UiIcons.Barding, ItemType.Horse, ["Leather Barding", "Chain Barding", "Gilded Barding"]),
        ("Axe", UiIcons.Axe, ItemType.Melee, ["Hand Axe", "Bearded Axe", "Frostbite Axe"]),
        ("Staff", UiIcons.Staff, ItemType.Ranged, ["Oak Staff", "Sapphire Staff", "Starfire Staff"]),
        ("Saddle", UiIcons.Saddle, ItemType.Horse, ["Riding Saddle", "War Saddle", "Royal Saddle"]),
        ("Glaive", UiIcons.Glaive, ItemType.Melee, ["Footman's Glaive", "Steel Glaive", "Moonsilver Glaive"]),
        ("Crossbow", UiIcons.Crossbow, ItemType.Ranged, ["Light Crossbow", "Arbalest", "Thunder Crossbow"]),
    ]);

    public Item[] itemList = Catalogue;

    /// <summary>The menu's or the inventory's catalogue; the game's own when the scene has none.</summary>
    public static Item[] Current(World world) => world.TryGet<Items>()?.itemList ?? Catalogue;

    /// <summary>0 basic, 1 medium, 2 epic.</summary>
    public static int Tier(int id) => ItemCatalogue.Tier(id);

    /// <summary>The item type slot <paramref name="slot"/> wears (the rules' slot table).</summary>
    public static ItemType SlotType(int slot) => ItemCatalogue.SlotType(slot);

    public static int SlotCount => ItemCatalogue.SlotCount;

    /// <summary>The item's icon tint, by tier.</summary>
    public static Color TierColor(int id) => Tuning.Economy.TierColor[Tier(id)];

    /// <summary>The host's mesh of the item's model.</summary>
    public static string MeshName(int id) => MeshNames.Weapon(id);

    protected override void Awake() => World.Register(this);

    protected override void OnDestroy() => World.Unregister(this);

    private static Item[] Build((string Family, IconId Icon, ItemType Type, string[] Names)[] families)
    {
        var list = new List<Item>(MaxItems);
        foreach (var (_, icon, type, names) in families)
        {
            foreach (var name in names)
            {
                list.Add(new Item(name, icon, type));
            }
        }

        return [.. list];
    }

    /// <summary>One catalogue entry: display name, icon and the slots it fits.</summary>
    public readonly record struct Item(string name, IconId sprite, ItemType itemType);
}
