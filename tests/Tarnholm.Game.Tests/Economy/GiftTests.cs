/*
 * Covers gift boxes from the draw to the panel that shows them. GiftReward.Draw is tested without
 * a world: the caller passes the roll that picks the kind, and a random source supplies the amount
 * or item. The other tests open boxes through GiftManager in an EconomyWorld, where the reward
 * goes straight into the player's record, and follow the panel through its delayed closing.
 */
using Tarnholm.Game.Economy;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Tests.Economy;

public class GiftTests
{
    /// <summary>
    /// The roll is read from the bottom up as gold, then gems, then item, and a roll on a border
    /// belongs to the higher part. For box 1 gold ends at 0.7 and gems at 0.9, so 0.69 is gold, 0.7
    /// gems and 0.9 an item.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, GiftRewardKind.Gold)]
    [InlineData(0, 0.85f, GiftRewardKind.Gems)]
    [InlineData(0, 0.9f, GiftRewardKind.Gems)]
    [InlineData(0, 0.96f, GiftRewardKind.Item)]
    [InlineData(1, 0.69f, GiftRewardKind.Gold)]
    [InlineData(1, 0.7f, GiftRewardKind.Gems)]
    [InlineData(1, 0.9f, GiftRewardKind.Item)]
    [InlineData(2, 0.59f, GiftRewardKind.Gold)]
    [InlineData(2, 0.79f, GiftRewardKind.Gems)]
    [InlineData(2, 0.8f, GiftRewardKind.Item)]
    public void The_draw_picks_gold_gems_or_an_item_by_the_box_odds(int box, float r, GiftRewardKind kind) =>
        Assert.Equal(kind, GiftReward.Draw(box, r, RuleInputs.Random(new GameRandom(1)), 24).Kind);

    [Theory]
    [InlineData(0, 0.05f, 0.10f, 0.85f)]
    [InlineData(1, 0.10f, 0.20f, 0.70f)]
    [InlineData(2, 0.20f, 0.20f, 0.60f)]
    public void Over_a_seeded_run_the_rewards_follow_the_odds_and_amounts_stay_in_range(int box, float item, float gems, float gold)
    {
        var random = new GameRandom(12345);
        var source = RuleInputs.Random(random);
        const int runs = 40000;
        var counts = new Dictionary<GiftRewardKind, int>();
        // Amounts are a base draw times the box number counted from 1. Box 2 has m = 3, so gold
        // runs from 300 to 2997 in steps of 3, which the remainder checks confirm.
        var m = box + 1;
        for (var i = 0; i < runs; i++)
        {
            // The roll and the source share one seeded generator, so the whole run repeats exactly
            // and the shares below cannot vary from run to run.
            var reward = GiftReward.Draw(box, random.Value, source, 24);
            counts[reward.Kind] = counts.GetValueOrDefault(reward.Kind) + 1;
            switch (reward.Kind)
            {
                case GiftRewardKind.Gold:
                    Assert.InRange(reward.Amount, 100 * m, 999 * m);
                    Assert.Equal(0, reward.Amount % m);
                    break;
                case GiftRewardKind.Gems:
                    Assert.InRange(reward.Amount, 1 * m, 4 * m);
                    Assert.Equal(0, reward.Amount % m);
                    break;
                default:
                    // With a catalogue of 24, ids 1 to 23 can be drawn; item 0 is left out.
                    Assert.InRange(reward.ItemId, 1, 23);
                    break;
            }
        }

        // Three standard deviations of a binomial share at this many runs is under 0.7 percentage points.
        Assert.InRange(counts.GetValueOrDefault(GiftRewardKind.Item) / (double)runs, item - 0.01, item + 0.01);
        Assert.InRange(counts.GetValueOrDefault(GiftRewardKind.Gems) / (double)runs, gems - 0.01, gems + 0.01);
        Assert.InRange(counts.GetValueOrDefault(GiftRewardKind.Gold) / (double)runs, gold - 0.01, gold + 0.01);
    }

    /// <summary>The shop card says before the purchase what the draw above can give (the same ranges and odds).</summary>
    [Theory]
    [InlineData(0, "85%  100–999 gold\n10%  1–4 gems\n5%  one weapon")]
    [InlineData(1, "70%  200–1,998 gold\n20%  2–8 gems\n10%  one weapon")]
    [InlineData(2, "60%  300–2,997 gold\n20%  3–12 gems\n20%  one weapon")]
    public void Each_box_shows_what_it_may_hold_before_it_is_bought(int box, string contents)
    {
        // The thousands separator in the text follows the current culture, so it is fixed for the
        // check and put back in the finally block, lest later tests on this thread inherit it.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(contents, ShopPanel.ContentsText(box));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Drawn ids start at 1, so a catalogue of one leaves nothing to draw. A roll of 0.99 would be
    /// an item in box 0 and falls back to gold.
    /// </summary>
    [Fact]
    public void A_catalogue_of_one_item_never_draws_an_item() =>
        Assert.Equal(GiftRewardKind.Gold, GiftReward.Draw(0, 0.99f, RuleInputs.Random(new GameRandom(3)), 1).Kind);

    [Fact]
    public void The_same_seed_opens_the_same_boxes()
    {
        static List<GiftReward> Run()
        {
            using var e = new EconomyWorld(seed: 99);
            return e.Run(() => Enumerable.Range(0, 20).Select(i => e.Gift.GiftOpen(i % 3)!.Value).ToList());
        }

        // Each call builds its own world from the seed, and the lists are compared reward by
        // reward, so kind, amount, item and order must all agree.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void An_opened_box_is_credited_at_once_and_shows_its_reward()
    {
        using var e = new EconomyWorld(seed: 5);
        var rewards = e.Run(() => Enumerable.Range(0, 30).Select(_ => e.Gift.GiftOpen(2)!.Value).ToList());

        var stored = e.Reloaded();
        // The added 100 is the gold a new record starts with; gems and items start at zero.
        Assert.Equal(rewards.Where(r => r.Kind == GiftRewardKind.Gold).Sum(r => r.Amount) + 100, stored.gold);
        Assert.Equal(rewards.Where(r => r.Kind == GiftRewardKind.Gems).Sum(r => r.Amount), stored.gem);
        foreach (var group in rewards.Where(r => r.Kind == GiftRewardKind.Item).GroupBy(r => r.ItemId))
        {
            Assert.Equal(group.Count(), stored.items[group.Key]);
        }

        // The first three children are the views of the three boxes. Only box 2 was opened, so
        // only its view may be active.
        var views = e.Gift.Transform;
        Assert.False(views.GetChild(0).GameObject.ActiveSelf);
        Assert.False(views.GetChild(1).GameObject.ActiveSelf);
        Assert.True(views.GetChild(2).GameObject.ActiveSelf);
    }

    /// <summary>
    /// A box number outside 0 to 2 returns null, leaves the starting 100 gold alone and names the
    /// box in the log.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(7)]
    public void An_unknown_box_opens_nothing_and_pays_nothing(int box)
    {
        using var e = new EconomyWorld();
        Assert.Null(e.Run(() => e.Gift.GiftOpen(box)));
        Assert.Equal(100, e.Reloaded().gold);
        Assert.Contains(e.Log.Entries, l => l.Message.Contains($"gift box {box}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_panel_closes_a_second_after_the_request_and_ignores_requests_meanwhile()
    {
        using var e = new EconomyWorld();
        e.Run(() => e.Gift.GiftOpen(0));
        e.Run(e.Gift.GiftPanelClose);
        // The second request comes half a second into the wait. At 1.1 seconds after the first
        // request, but only 0.6 after the second, the panel must be closed, which shows that the
        // repeat did not restart the wait.
        e.World.StepSeconds(0.5);
        e.Run(e.Gift.GiftPanelClose);
        Assert.True(e.Gift.GameObject.ActiveSelf);
        // The flag is false only while the closing wait runs and returns to true once the panel is
        // hidden, ready for the next opening.
        Assert.False(e.Gift.giftPanelActive);

        e.World.StepSeconds(0.6);
        Assert.False(e.Gift.GameObject.ActiveSelf);
        Assert.True(e.Gift.giftPanelActive);
    }

    [Fact]
    public void A_panel_destroyed_during_its_closing_wait_is_not_touched_afterwards()
    {
        using var e = new EconomyWorld();
        e.Run(() => e.Gift.GiftOpen(1));
        e.Run(e.Gift.GiftPanelClose);
        e.Run(() => Component.Destroy(e.Gift.GameObject));
        // Two seconds go well past the one-second wait, so a closing step that still touched the
        // destroyed panel would have run and logged its error by now.
        e.World.StepSeconds(2);

        Assert.True(e.Gift.IsDestroyed);
        Assert.DoesNotContain(e.Log.Entries, l => l.Level == Tarnholm.Platform.Services.LogLevel.Error);
    }
}
