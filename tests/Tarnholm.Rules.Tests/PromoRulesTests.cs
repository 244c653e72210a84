/*
 * Checks how a typed promo code is looked up and what redeeming it pays. Find picks the offer from
 * the list, and Redeem applies it to a record and reports any parts it left out.
 */
namespace Tarnholm.Rules.Tests;

public class PromoRulesTests
{
    /// <summary>
    /// The list holds awkward entries on purpose: a repeated code, negative amounts, a box number
    /// that doesn't exist and a missing code. A box of -1 means none.
    /// </summary>
    private static readonly PromoOffer[] List =
    [
        new("TARNHOLM", 500, 5, -1),
        new("BOX", 0, 0, 1),
        new("TARNHOLM", 99999, 99, 2),
        new("TAKE", -1000, -5, -1),
        new("NOBOX", 10, 0, 7),
        new(null, 1, 1, -1),
    ];

    /// <summary>
    /// Case and surrounding spaces count, and the entry without a code must not match an empty
    /// input.
    /// </summary>
    [Theory]
    [InlineData("TARNHOLM", 500)]
    [InlineData("tarnholm", null)]
    [InlineData(" TARNHOLM", null)]
    [InlineData("TARNHOLM ", null)]
    [InlineData("", null)]
    public void The_first_entry_with_exactly_the_typed_code_counts(string typed, int? gold) =>
        Assert.Equal(gold, PromoRules.Find(List, typed)?.Gold);

    [Theory]
    // code, already used → refusal, gold, gems, the box opened, negative amount left out, unknown box left out
    [InlineData("TARNHOLM", false, Refusal.None, 600, 5, -1, false, false)]
    [InlineData("TARNHOLM", true, Refusal.AlreadyUsed, 100, 0, -1, false, false)]
    [InlineData("BOX", false, Refusal.None, 100 + 300 * 2, 0, 1, false, false)]
    [InlineData("TAKE", false, Refusal.None, 100, 0, -1, true, false)]
    [InlineData("NOBOX", false, Refusal.None, 110, 0, -1, false, true)]
    public void A_code_pays_once_and_never_takes_from_the_player(string code, bool used, Refusal refusal, int gold, int gems, int box, bool negative, bool unknownBox)
    {
        var record = Records.With(r =>
        {
            if (used) r.usedPromo.Add(code);
        });
        var before = Records.Text(record);

        var ruling = PromoRules.Redeem(record, PromoRules.Find(List, code)!.Value, code, new ScriptedRandom(0.1f, 300), ItemCatalogue.Standard);

        Assert.Equal((refusal, gold, gems), (ruling.Refusal, record.gold, record.gem));
        if (!ruling.Accepted)
        {
            Assert.Equal(before, Records.Text(record));
            return;
        }

        // The code counts as used even when parts of the offer were left out, as with TAKE, which
        // pays nothing.
        Assert.Equal([code], record.usedPromo);
        Assert.Equal((box, negative, unknownBox), (ruling.Value.GiftBox, ruling.Value.NegativeAmount, ruling.Value.UnknownBox));
        Assert.Equal(box >= 0, ruling.Value.Box is not null);
    }
}
