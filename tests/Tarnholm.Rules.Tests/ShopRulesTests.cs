/*
 * Runs ShopRules and EnergyRules over tables of purchases on in-memory records. In the first table
 * a case brings a start state, a purchase, the expected refusal and the change it should make; the
 * wanted record gets start and change, the real one start and purchase, and their whole texts must
 * agree, so a field touched by mistake shows up. The second table opens gift boxes with scripted
 * draws and checks the balances and one item count.
 */
namespace Tarnholm.Rules.Tests;

public class ShopRulesTests
{
    /// <summary>
    /// A refused purchase has an empty change, so its record must still equal its start. What a
    /// start lambda leaves alone keeps a new record's value: gold begins at 100, so the 9500
    /// package ends at 9600. Near the top of the range, int.MaxValue - 10 plus 1500000 must stop at
    /// int.MaxValue and not wrap round to a negative balance.
    /// </summary>
    public static TheoryData<string, Action<UserData>, Func<UserData, Refusal>, Refusal, Action<UserData>> Cases => new()
    {
        { "a basic item for exactly its gold", r => r.gold = 100000, r => ShopRules.BuyItem(r, 3, ItemCatalogue.Standard).Refusal, Refusal.None, r => { r.gold = 0; r.items[3] = 1; } },
        { "a basic item one gold short", r => r.gold = 99999, r => ShopRules.BuyItem(r, 0, ItemCatalogue.Standard).Refusal, Refusal.ShortOfGold, _ => { } },
        { "a medium item for exactly its gems", r => r.gem = 100, r => ShopRules.BuyItem(r, 4, ItemCatalogue.Standard).Refusal, Refusal.None, r => { r.gem = 0; r.items[4] = 1; } },
        { "an epic item for exactly its gems", r => { r.gem = 500; r.items[8] = 2; }, r => ShopRules.BuyItem(r, 8, ItemCatalogue.Standard).Refusal, Refusal.None, r => { r.gem = 0; r.items[8] = 3; } },
        { "an epic item one gem short", r => r.gem = 499, r => ShopRules.BuyItem(r, 2, ItemCatalogue.Standard).Refusal, Refusal.ShortOfGems, _ => { } },
        { "gems never pay for a basic item", r => { r.gold = 0; r.gem = 1000000; }, r => ShopRules.BuyItem(r, 0, ItemCatalogue.Standard).Refusal, Refusal.ShortOfGold, _ => { } },
        { "an item outside the catalogue", r => r.gold = 1000000, r => ShopRules.BuyItem(r, 24, ItemCatalogue.Standard).Refusal, Refusal.Unknown, _ => { } },
        { "an item the record has no count for", r => { r.gold = 1000000; r.items = new int[2]; }, r => ShopRules.BuyItem(r, 3, ItemCatalogue.Standard).Refusal, Refusal.Unknown, _ => { } },
        { "the smallest gold package", r => r.gem = 10, r => ShopRules.BuyGold(r, 9500).Refusal, Refusal.None, r => { r.gem = 0; r.gold = 9600; } },
        { "the largest gold package", r => r.gem = 501, r => ShopRules.BuyGold(r, 1500000).Refusal, Refusal.None, r => { r.gem = 1; r.gold = 1500100; } },
        { "a gold package one gem short", r => r.gem = 9, r => ShopRules.BuyGold(r, 9500).Refusal, Refusal.ShortOfGems, _ => { } },
        { "an amount that is no package", r => r.gem = 1000, r => ShopRules.BuyGold(r, 10000).Refusal, Refusal.Unknown, _ => { } },
        { "gold near the top of the range stops there", r => { r.gem = 500; r.gold = int.MaxValue - 10; }, r => ShopRules.BuyGold(r, 1500000).Refusal, Refusal.None, r => { r.gem = 0; r.gold = int.MaxValue; } },
        { "the free energy offer", r => r.energy = 2, r => EnergyRules.Gift(r).Refusal, Refusal.None, r => r.energy = 3 },
        { "the free energy offer at the cap", r => r.energy = 6, r => EnergyRules.Gift(r).Refusal, Refusal.None, r => r.energy = 6 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_purchase_pays_and_delivers_together_or_changes_nothing(string what, Action<UserData> start, Func<UserData, Refusal> buy, Refusal refusal, Action<UserData> change)
    {
        // The start lambda runs twice, once for each record, so it must give the same result each
        // time and keep no state of its own.
        var record = Records.With(start);
        var wanted = Records.With(start);
        change(wanted);

        Assert.Equal(refusal, buy(record));
        Assert.True(Records.Text(wanted) == Records.Text(record), what);
    }

    /// <summary>
    /// In the first row 10 gems are paid, the kind draw of 0.5 gives gold and the range draw is the
    /// amount: 100 + 400 = 500. In the third row 0.9 gives an item and the draw is its index, 17,
    /// which is the count the assert reads.
    /// </summary>
    [Theory]
    // box, gems, kind draw, amount or item draw → refusal, gems after, gold after, the drawn item's count
    [InlineData(0, 10, 0.5f, 400, Refusal.None, 0, 500, 0)]
    [InlineData(1, 25, 0.8f, 3, Refusal.None, 11, 100, 0)]
    [InlineData(2, 50, 0.9f, 17, Refusal.None, 0, 100, 1)]
    [InlineData(2, 49, 0.5f, 400, Refusal.ShortOfGems, 49, 100, 0)]
    [InlineData(3, 100, 0.5f, 400, Refusal.Unknown, 100, 100, 0)]
    public void A_gift_box_costs_its_gems_and_pays_its_draw(int box, int gems, float kind, int draw, Refusal refusal, int gemsAfter, int goldAfter, int itemCount)
    {
        var record = Records.With(r => r.gem = gems);
        // The script fails on a draw too many but not on one left over, so the refused rows can
        // carry draws that are not used.
        var ruling = ShopRules.BuyGiftBox(record, box, new ScriptedRandom(kind, draw), ItemCatalogue.Standard);

        Assert.Equal((refusal, gemsAfter, goldAfter, itemCount), (ruling.Refusal, record.gem, record.gold, record.items[17]));
    }
}
