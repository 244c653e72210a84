/*
 * Checks that equipping and unequipping move single copies between the owned counts in items and
 * the slots in inventory.weapons, where -1 means empty. Each case gives a starting state, an
 * action, the expected refusal and the expected change; one theory runs them all and compares
 * whole records, so a stray side effect fails too.
 */
namespace Tarnholm.Rules.Tests;

public class InventoryRulesTests
{
    /// <summary>
    /// Slots run from 0 to 5. The old item goes back before the new one is taken, which is why
    /// re-equipping the last copy in its own slot succeeds with no net change. Slots or ids out of
    /// range are Unknown, while an item not owned or unfit for the slot is NotAllowed. Emptying an
    /// empty slot is accepted and does nothing.
    /// </summary>
    public static TheoryData<string, Action<UserData>, Func<UserData, Refusal>, Refusal, Action<UserData>> Cases => new()
    {
        { "an owned bow on the bishop", r => r.items[5] = 2, r => InventoryRules.Equip(r, 2, 5, ItemCatalogue.Standard).Refusal, Refusal.None,
            r => { r.items[5] = 1; r.inventory.weapons[2] = 5; } },
        { "a new bow puts the old one back first", r => { r.items[3] = 1; r.inventory.weapons[2] = 5; }, r => InventoryRules.Equip(r, 2, 3, ItemCatalogue.Standard).Refusal, Refusal.None,
            r => { r.items[3] = 0; r.items[5] = 1; r.inventory.weapons[2] = 3; } },
        { "the last copy equipped again where it already is", r => r.inventory.weapons[0] = 0, r => InventoryRules.Equip(r, 0, 0, ItemCatalogue.Standard).Refusal, Refusal.None,
            _ => { } },
        { "an item not owned", _ => { }, r => InventoryRules.Equip(r, 2, 5, ItemCatalogue.Standard).Refusal, Refusal.NotAllowed, _ => { } },
        { "a bow on the knight", r => r.items[4] = 2, r => InventoryRules.Equip(r, 1, 4, ItemCatalogue.Standard).Refusal, Refusal.NotAllowed, _ => { } },
        { "a barding on the knight", r => r.items[7] = 1, r => InventoryRules.Equip(r, 1, 7, ItemCatalogue.Standard).Refusal, Refusal.None,
            r => { r.items[7] = 0; r.inventory.weapons[1] = 7; } },
        { "a slot beyond the king", r => r.items[0] = 1, r => InventoryRules.Equip(r, 6, 0, ItemCatalogue.Standard).Refusal, Refusal.Unknown, _ => { } },
        { "an item beyond the catalogue", _ => { }, r => InventoryRules.Equip(r, 0, 24, ItemCatalogue.Standard).Refusal, Refusal.Unknown, _ => { } },
        { "nothing is not an item to equip", _ => { }, r => InventoryRules.Equip(r, 0, -1, ItemCatalogue.Standard).Refusal, Refusal.Unknown, _ => { } },
        { "taking a sword off the king", r => r.inventory.weapons[5] = 6, r => InventoryRules.Unequip(r, 5).Refusal, Refusal.None,
            r => { r.items[6] = 1; r.inventory.weapons[5] = -1; } },
        { "taking off from an empty slot", _ => { }, r => InventoryRules.Unequip(r, 3).Refusal, Refusal.None, _ => { } },
        { "taking off from a slot beyond the king", _ => { }, r => InventoryRules.Unequip(r, 6).Refusal, Refusal.Unknown, _ => { } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Equipping_keeps_the_owned_copies_as_the_count_plus_the_slots(string what, Action<UserData> start, Func<UserData, Refusal> act, Refusal refusal, Action<UserData> change)
    {
        var record = Records.With(start);
        // A second record is built from the same start because the action alters the first one in
        // place.
        var wanted = Records.With(start);
        change(wanted);

        Assert.Equal(refusal, act(record));
        // The snapshots are compared inside Assert.True so that a failure shows the case's
        // description.
        Assert.True(Records.Text(wanted) == Records.Text(record), what);
    }

    [Fact]
    public void The_standard_catalogue_has_three_tiers_of_each_family_and_every_slot_has_items()
    {
        var catalogue = ItemCatalogue.Standard;
        Assert.Equal(RulesTuning.Record.ItemCount, catalogue.Count);
        // A slot that no item fits could never be filled.
        for (var slot = 0; slot < ItemCatalogue.SlotCount; slot++)
        {
            Assert.Contains(Enumerable.Range(0, catalogue.Count), id => catalogue.Fits(slot, id));
        }

        // Ids are grouped in threes, so the catalogue's length must be a multiple of three for id
        // + 2 to stay in range. Both neighbours are compared with the first in one assertion.
        for (var id = 0; id < catalogue.Count; id += 3)
        {
            Assert.Equal([catalogue.TypeOf(id), catalogue.TypeOf(id)], [catalogue.TypeOf(id + 1), catalogue.TypeOf(id + 2)]);
        }
    }
}
