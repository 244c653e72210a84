using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The daily reward button: offered when a whole day has passed since the last claim. Claiming (through a
/// rewarded advert) opens box 0 and stores the claim time in one record update.
/// </summary>
public sealed class DailyRewardsManager : Component
{
    public static DailyRewardsManager? instance => World.Current.TryGet<DailyRewardsManager>();

    /// <summary>Whether the reward can be claimed now.</summary>
    public bool IsAvailable
    {
        get
        {
            var record = World.TryGet<DatabaseManager>();
            return record is not null && RewardCalendar.WholeDays(ClaimTime(record), Now()) > 0;
        }
    }

    /// <summary>
    /// Pays the daily reward once: box 0 and the claim time in one update. Refused (false) when the reward is not
    /// due, so two adverts finishing together cannot pay twice.
    /// </summary>
    public static bool Claim(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var record = world.TryGet<DatabaseManager>();
        var clock = world.TryGet<NetworkClock>();
        if (record is null || clock is null)
        {
            return false;
        }

        var now = clock.GetCurrentDateTime();
        if (RewardCalendar.WholeDays(RewardCalendar.NotAfter(record.DailyRewards, now), now) <= 0)
        {
            GameServices.Of(world).Log.Warn("The daily reward was already taken today; nothing was paid.");
            return false;
        }

        var box = Tuning.Economy.DailyGiftBox;
        var reward = GiftReward.Draw(world, box);
        record.UpdateRecord(data =>
        {
            reward.ApplyTo(data);
            data.dailyRewards = now;
        });
        world.TryGet<GiftManager>()?.Show(box, reward);
        GameServices.Of(world).Analytics.LogEvent("DailyReward");
        world.TryGet<DailyRewardsManager>()?.Refresh();
        return true;
    }

    /// <summary>Shows or hides the button by the record and the clock.</summary>
    public void Refresh()
    {
        if (IsAlive)
        {
            GameObject.SetActive(IsAvailable);
        }
    }

    protected override void Awake()
    {
        World.Register(this);
        var record = World.TryGet<DatabaseManager>();
        if (record is not null && record.IsRecordLoaded && record.DailyRewards > Now())
        {
            // Stored in the future: count it as taken now, and store that, or the button would stay away until then.
            record.DailyRewards = Now();
        }

        Refresh();

        // A day can end while the menu is open; the check keeps running while the button is hidden.
        ScheduleRepeating(Refresh, Tuning.Economy.CalendarCheckPeriod, Tuning.Economy.CalendarCheckPeriod);
    }

    protected override void OnDestroy() => World.Unregister(this);

    private DateTime ClaimTime(DatabaseManager record) => RewardCalendar.NotAfter(record.DailyRewards, Now());

    private DateTime Now() => World.TryGet<NetworkClock>()?.GetCurrentDateTime() ?? GameServices.Of(World).Time.GetLocalNow().DateTime;
}
