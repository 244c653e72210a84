/*
 * Follows a rewarded advert from loading to payment, with the primary service and its fallback
 * switched on or off through settings. World sets the fill, Offer builds the button with its
 * handler and steps until loading has settled, and Watch presses, plays and closes the advert. The
 * results are mostly read through Reloaded, so a reward counts only once it is stored.
 * AdvertCard.Showing is static and shared, so the card must be fetched after the press.
 */
using Tarnholm.Game.Economy;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Economy;

public class AdvertTests
{
    /// <summary>
    /// Both fills are passed as text settings. The fallback fills by default, so a test that turns
    /// off only the primary service exercises the switch to the fallback.
    /// </summary>
    private static EconomyWorld World(bool primaryFill, bool fallbackFill = true) => new(settings: new Dictionary<string, string>
    {
        [GameSettingKeys.PrimaryAdvertFill] = primaryFill ? "true" : "false",
        [AdsInitializer.FallbackFillKey] = fallbackFill ? "true" : "false",
        [AdsInitializer.FallbackGameIdKey] = "house-game",
        [GameSettingKeys.RewardedAdUnitId] = "house-rewarded",
        [GameSettingKeys.FallbackAdPlacementId] = "house-fallback",
    });

    private static (RewardedAdHandler Handler, Button Button) Offer(EconomyWorld e, RewardedAdHandler.RewardedOption option)
    {
        var (handler, button) = e.Run(() =>
        {
            // The ads service is created before the handler that loads adverts through it.
            e.World.CreateObject("Ads").AddComponent<AdsInitializer>();
            var b = option == RewardedAdHandler.RewardedOption.dailyReward
                ? CalendarPanel.BuildDailyButton(e.World.CreateObject("Menu").Transform)
                : Ui.Button(e.World.CreateObject("Menu").Transform, "Energy", "+1");
            // Uses the handler already on the button if there is one, so that a press is not
            // answered by two handlers and paid twice.
            var h = b.GameObject.GetComponent<RewardedAdHandler>() ?? b.GameObject.AddComponent<RewardedAdHandler>();
            h._showAdButton = b;
            h._rewardedOption = option;
            return (h, b);
        });
        // Loading, and the fallback after a failed primary load, need some frames before the
        // handler is ready or has given up.
        e.Steps(5);
        return (handler, button);
    }

    /// <summary>Presses the button and lets the advert run to its end (or closes it early), then collects.</summary>
    private static void Watch(EconomyWorld e, Button button, bool toTheEnd)
    {
        e.Run(button.Click);
        var card = AdvertCard.Showing;
        Assert.NotNull(card);
        if (toTheEnd)
        {
            // The 0.1 s margin makes sure the advert has passed its full length before IsWatched
            // is checked.
            e.World.StepSeconds(Tuning.Economy.AdvertSeconds + 0.1);
            Assert.True(card.IsWatched);
        }

        // Both cases end with the same Close; whether the advert had run to its end by then
        // decides the payment, which needs a few more frames to arrive.
        e.Run(card.Close);
        e.Steps(3);
    }

    [Theory]
    [InlineData(true, "Rewarded ad loaded with response : ")]
    [InlineData(false, "Ad Loaded: house-fallback")]
    public void A_watched_advert_pays_one_energy_from_either_service(bool primaryFill, string loadedLine)
    {
        using var e = World(primaryFill);
        e.Run(() => e.Db.Energy = 2);
        var (handler, button) = Offer(e, RewardedAdHandler.RewardedOption.energyReward);
        Assert.True(handler.IsReady);
        Assert.Contains(e.Log.Entries, l => l.Message.StartsWith(loadedLine, StringComparison.Ordinal));
        if (!primaryFill)
        {
            // The failed primary load is logged as an error even though the fallback then
            // succeeds, so both log lines are expected in this case.
            Assert.Contains(e.Log.Entries, l => l.Level == LogLevel.Error && l.Message.StartsWith("Rewarded ad failed to load an ad with error : ", StringComparison.Ordinal));
        }

        Watch(e, button, toTheEnd: true);

        Assert.Equal(3, e.Reloaded().energy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_skipped_advert_pays_nothing(bool primaryFill)
    {
        using var e = World(primaryFill);
        e.Run(() => e.Db.Energy = 2);
        var (_, button) = Offer(e, RewardedAdHandler.RewardedOption.energyReward);

        Watch(e, button, toTheEnd: false);

        Assert.Equal(2, e.Reloaded().energy);
    }

    [Fact]
    public void The_energy_reward_stops_at_the_cap()
    {
        using var e = World(true);
        // 6 is the cap, so a fully watched advert leaves the energy at 6 instead of 7.
        e.Run(() => e.Db.Energy = 6);
        var (_, button) = Offer(e, RewardedAdHandler.RewardedOption.energyReward);
        Watch(e, button, toTheEnd: true);
        Assert.Equal(6, e.Reloaded().energy);
    }

    [Fact]
    public void With_no_fill_anywhere_the_button_disappears_and_a_press_before_that_does_nothing()
    {
        using var e = World(primaryFill: false, fallbackFill: false);
        // Offer is not used here because it steps five frames, and the press has to come before
        // any frame has run.
        var (handler, button) = e.Run(() =>
        {
            e.World.CreateObject("Ads").AddComponent<AdsInitializer>();
            var b = Ui.Button(e.World.CreateObject("Menu").Transform, "Energy", "+1");
            var h = b.GameObject.AddComponent<RewardedAdHandler>();
            h._showAdButton = b;
            h._rewardedOption = RewardedAdHandler.RewardedOption.energyReward;
            return (h, b);
        });
        e.Run(button.Click);
        Assert.Null(AdvertCard.Showing);

        e.Steps(5);

        Assert.False(handler.IsReady);
        // The button is hidden only once both services have failed, which takes the frames stepped
        // above.
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Contains(e.Log.Entries, l => l.Message.StartsWith("Error loading Ad Unit house-fallback: NoFill - ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_daily_advert_opens_box_0_stores_the_claim_and_hides_the_button(bool primaryFill)
    {
        using var e = World(primaryFill);
        var (_, button) = Offer(e, RewardedAdHandler.RewardedOption.dailyReward);
        // A new player has a daily reward due, so the button starts out visible.
        Assert.True(button.GameObject.ActiveSelf);

        Watch(e, button, toTheEnd: true);

        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(0, e.Gift.LastTier);
        Assert.Single(e.Analytics.Events, ev => ev.Name == "DailyReward");
        var stored = e.Reloaded();
        // Zero whole days between the stored claim and now means that the claim was stamped at the
        // time of watching.
        Assert.True(RewardCalendar.WholeDays(stored.dailyRewards, e.Now) == 0);
    }

    [Fact]
    public void A_reward_due_after_the_scene_is_gone_is_skipped()
    {
        using var e = World(true);
        e.Run(() => e.Db.Energy = 2);
        var (handler, button) = Offer(e, RewardedAdHandler.RewardedOption.energyReward);
        e.Run(button.Click);
        e.World.StepSeconds(Tuning.Economy.AdvertSeconds + 0.1);
        e.Run(() =>
        {
            // Close and Destroy happen in one Run with no frame between them, so the reward falls
            // due when the handler's object is already going away.
            AdvertCard.Showing!.Close();
            Tarnholm.Platform.Scene.Component.Destroy(handler.GameObject);
        });
        e.Steps(5);

        // The advert was watched to the end, but with its handler gone the energy stays at 2.
        Assert.Equal(2, e.Reloaded().energy);
    }
}
