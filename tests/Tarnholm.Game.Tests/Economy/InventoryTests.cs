/*
 * Tests the inventory screen and the link from equipped weapons to battle pieces, after checking
 * that the game's item table agrees with the one the rules use. Scene writes the owned counts,
 * builds the screen and steps it once; Grid and Shown then read back what the player would see.
 * The player's record holds a count for each item and one weapon id for each slot, and equipping
 * moves one item between the two. The tests compare the screen with that record.
 */
using Tarnholm.Game.Economy;
using Tarnholm.Game.Scenes;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Economy;

public class InventoryTests
{
    /// <summary>
    /// The rules and the game keep separate tables that are matched only by item id and rank
    /// number. Adding or reordering entries in one alone must fail here.
    /// </summary>
    [Fact]
    public void The_game_shows_the_catalogue_and_rank_ladder_the_rules_count_on()
    {
        Assert.Equal(ItemCatalogue.Standard.Count, Items.Catalogue.Length);
        for (var id = 0; id < Items.Catalogue.Length; id++)
        {
            Assert.Equal(ItemCatalogue.Standard.TypeOf(id), Items.Catalogue[id].itemType);
        }

        Assert.Equal(RulesTuning.Progression.RankCount, Tuning.Progression.RankNames.Length);
        Assert.Equal(RulesTuning.Progression.RankCount, Tuning.Progression.RankColors.Length);

        // The CP a battle may claim are bounded by a King's full health.
        Assert.Equal(RulesTuning.Battle.KingHealth, Tuning.Pieces.Health[5]);
    }

    /// <summary>
    /// The counts are stored before the screen is built, so the grid it first shows already
    /// includes them.
    /// </summary>
    private static InventoryManager Scene(EconomyWorld e, params (int Id, int Count)[] owned)
    {
        e.Run(() =>
        {
            foreach (var (id, count) in owned)
            {
                e.Db.ItemCountSet(id, count);
            }
        });
        var manager = e.Run(() => InventorySceneBuilder.Build(e.World));
        e.World.Step();
        return manager;
    }

    /// <summary>
    /// Grid buttons are reused and the spare ones are only switched off, so inactive ones are
    /// skipped. Child 1 of a button is its count text.
    /// </summary>
    private static List<(int Id, string Count)> Grid(InventoryManager m) =>
        m.itemsTransform.Where(t => t.GameObject.ActiveSelf)
            .Select(t => (t.GameObject.GetComponent<InventoryButtonHandler>()!.id, t.Transform.GetChild(1).GameObject.GetComponent<Tarnholm.Platform.UI.Text>()!.Value))
            .ToList();

    /// <summary>
    /// A piece carries a model for each weapon it could wear, and equipping switches one on. The
    /// active models therefore tell what is worn.
    /// </summary>
    private static int[] Shown(InventoryManager m, int slot) =>
        m.pieces[slot].GetComponentInChildren<PieceItemManager>(includeInactive: true)!.weapons
            .Where(w => w.ActiveSelf).Select(w => w.GetComponent<Weapon>()!.id).ToArray();

    [Fact]
    public void A_fresh_record_shows_no_weapon_and_an_empty_grid_and_logs_the_screen()
    {
        using var e = new EconomyWorld();
        var m = Scene(e);

        for (var slot = 0; slot < 6; slot++)
        {
            e.Run(() => m.ItemsSet(slot));
            Assert.Empty(Grid(m));
            // With nothing equipped the weapon image is made transparent, not deactivated, so its
            // alpha is what to check.
            Assert.Equal(0f, m.weaponImage!.Color.A);
            Assert.Empty(Shown(m, slot));
        }

        Assert.Single(e.Analytics.Events, ev => ev.Name == AnalyticsEvents.ScreenView && ev.Parameters[0].Name == "Inventory");
    }

    /// <summary>
    /// Slots 0 and 5 share one item type, and so do 2 and 4. Item 1 has the type of slot 0 but a
    /// count of zero, so it must be missing from that list.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 9, 18 })]
    [InlineData(5, new[] { 0, 9, 18 })]
    [InlineData(1, new[] { 6, 15 })]
    [InlineData(2, new[] { 3, 12, 21 })]
    [InlineData(4, new[] { 3, 12, 21 })]
    public void A_slot_lists_only_the_owned_items_of_its_type(int slot, int[] listed)
    {
        using var e = new EconomyWorld();
        var m = Scene(e, (0, 1), (3, 2), (6, 1), (9, 4), (12, 1), (15, 1), (18, 1), (21, 5), (1, 0));

        e.Run(() => m.ItemsSet(slot));

        Assert.Equal(listed, Grid(m).Select(g => g.Id));
    }

    [Fact]
    public void Equipping_swaps_counts_and_the_shown_model_and_removing_returns_the_item()
    {
        using var e = new EconomyWorld();
        var m = Scene(e, (9, 2), (18, 1));

        e.Run(() => m.ItemSet(0, 9));
        Assert.Equal(9, e.Db.WeaponGet(0));
        Assert.Equal([(9, "1"), (18, "1")], Grid(m));
        Assert.Equal([9], Shown(m, 0));

        // Changing weapons first gives back the old one: item 9 goes from 1 to 2, while item 18
        // drops to 0 and leaves the grid.
        e.Run(() => m.ItemSet(0, 18));
        Assert.Equal([(9, "2")], Grid(m));
        Assert.Equal([18], Shown(m, 0));
        Assert.Equal(1f, m.weaponImage!.Color.A);

        // None of item 18 is left to take, so equipping it again must neither push the count below
        // zero nor hand one back.
        e.Run(() => m.ItemSet(0, 18));
        Assert.Equal(0, e.Db.ItemCountGet(18));

        e.Run(m.ItemClose);
        Assert.Equal(-1, e.Db.WeaponGet(0));
        Assert.Equal([(9, "2"), (18, "1")], Grid(m));
        Assert.Empty(Shown(m, 0));
        // The slot is empty (-1) by now, so a second removal must not create another item 18.
        e.Run(m.ItemClose);
        Assert.Equal(1, e.Db.ItemCountGet(18));

        var stored = e.Reloaded();
        Assert.Equal(-1, stored.inventory.weapons[0]);
        Assert.Equal(2, stored.items[9]);
    }

    [Fact]
    public void A_reused_grid_button_equips_only_what_it_shows_now()
    {
        using var e = new EconomyWorld();
        var m = Scene(e, (12, 3), (9, 1));
        e.Run(() => m.ItemsSet(2));
        // Both lists begin at the first button, which showed item 12 for slot 2 and now shows item
        // 9 for slot 0. A click handler left over from the first list would equip item 12 as well.
        e.Run(() => m.ItemsSet(0));

        e.Run(() => m.itemsTransform[0].GameObject.GetComponent<Tarnholm.Platform.UI.Button>()!.Click());

        Assert.Equal(9, e.Db.WeaponGet(0));
        Assert.Equal(-1, e.Db.WeaponGet(2));
        Assert.Equal(3, e.Db.ItemCountGet(12));
    }

    [Fact]
    public void Battle_pieces_of_the_player_wear_the_equipped_weapon_and_the_enemy_none()
    {
        using var e = new EconomyWorld();
        e.Run(() =>
        {
            e.Db.ItemCountSet(7, 1);
            e.Db.WeaponSet(1, 7);
        });

        var (white, black) = e.Run(() => (
            e.World.Instantiate(Tarnholm.Game.Battle.PieceTemplates.For(PieceKind.Knight, PieceColor.white)),
            e.World.Instantiate(Tarnholm.Game.Battle.PieceTemplates.For(PieceKind.Knight, PieceColor.black))));

        var holder = white.GetComponentInChildren<PieceItemManager>(includeInactive: true)!;
        Assert.Equal([7], holder.weapons.Where(w => w.ActiveSelf).Select(w => w.GetComponent<Weapon>()!.id));
        Assert.All(holder.weapons, w => Assert.Equal(ItemType.Horse, Items.Catalogue[w.GetComponent<Weapon>()!.id].itemType));
        // The black piece has no weapon holder at all, so the player's equipment cannot show on
        // the enemy.
        Assert.Null(black.GetComponentInChildren<PieceItemManager>(includeInactive: true));
    }

    [Fact]
    public void The_catalogue_is_laid_out_in_tier_triples_of_one_type()
    {
        Assert.InRange(Items.Catalogue.Length, 2, Items.MaxItems);
        // Each step reads id + 1 and id + 2, so a catalogue whose length is not a multiple of
        // three fails here with an index out of range.
        for (var id = 0; id < Items.Catalogue.Length; id += 3)
        {
            Assert.Equal(Items.Catalogue[id].itemType, Items.Catalogue[id + 1].itemType);
            Assert.Equal(Items.Catalogue[id].itemType, Items.Catalogue[id + 2].itemType);
            Assert.Equal(Items.Catalogue[id].sprite, Items.Catalogue[id + 2].sprite);
        }

        Assert.Equal(Items.Catalogue.Length, Items.Catalogue.Select(i => i.name).Distinct().Count());
    }
}
