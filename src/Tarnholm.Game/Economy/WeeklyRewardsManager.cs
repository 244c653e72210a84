using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The seven-day calendar panel: one claim a day, in order; a gap of two days or more starts the week over.
/// Each day cell's child 4 is its "claimed" mark and child 5 its "today" mark.
/// </summary>
public sealed class WeeklyRewardsManager : Component
{
    /// <summary>The day cell (0–6) that can be claimed next.</summary>
    public int index;

    public RectTransform[] rewards = [];

    public Tween? loopTween;

    private bool todayOffered;

    // The days since the last claim when the panel was last decided; a panel the player closed stays closed
    // until that count changes.
    private int decidedDays = -1;

    // The login calendar belongs to the menu scene.
    public static WeeklyRewardsManager instance => World.Current.Require<WeeklyRewardsManager>("WeeklyRewardsManager.instance");

    public bool Day1() => Claim(1);

    public bool Day2() => Claim(2);

    public bool Day3() => Claim(3);

    public bool Day4() => Claim(4);

    public bool Day5() => Claim(5);

    public bool Day6() => Claim(6);

    public bool Day7() => Claim(7);

    /// <summary>Claims day <paramref name="day"/> (1–7) if it is the one due now; false (and nothing shown) otherwise.</summary>
    public bool Claim(int day)
    {
        var record = Require<DatabaseManager>();
        if (!RewardCalendar.CanClaim(day, index, DaysSinceClaim(record)))
        {
            return false;
        }

        // Reward, claim time and days go in one update: a crash cannot leave a day paid but unmarked, or marked but unpaid.
        var now = Now();
        var claimed = false;
        var (dayKind, dayAmount) = RulesTuning.Economy.WeeklyRewards[day - 1];
        var boxDay = dayKind is not (CalendarReward.Gold or CalendarReward.Gems);
        if (record.RulesOnServer && boxDay)
        {
            Require<GiftManager>().Wait(dayAmount);
        }

        record.Ask(
            RecordActions.Of(RecordActions.ClaimWeekly, ("day", day)),
            d => CalendarRules.ClaimWeekly(d, day, now, RuleInputs.Random(World), RuleInputs.Catalogue(World)),
            answer => claimed = Claimed(day, answer));
        if (record.RulesOnServer && !claimed)
        {
            // Asked of the server: nothing more is offered until it answers.
            todayOffered = false;
            StopPulse(day - 1);
            return true;
        }

        return claimed;
    }

    private bool Claimed(int day, Ruling<CalendarClaim>? answer)
    {
        if (!IsAlive || answer is not { Accepted: true } claimed)
        {
            // The server's answer may arrive after the menu and its gift panel have gone.
            World.TryGet<GiftManager>()?.NotOpened(answer is { Refusal: Refusal.NotDue } ? GiftManager.TakenTitle : GiftManager.RefusedTitle, answer is null ? GiftManager.RefusedNote : "");
            return false;
        }

        MenuSounds.Play(World, AudioCallers.giftOpen);
        var (_, kind, amount, box) = claimed.Value;
        switch (kind)
        {
            case CalendarReward.Gold:
                EconomyCounters.GoldTextUpdate(World);
                break;
            case CalendarReward.Gems:
                EconomyCounters.GemTextUpdate(World);
                break;
            default:
                Require<GiftManager>().Show(amount, box);
                break;
        }

        SetMark(day - 1, claimed: true);
        SetToday(day - 1, false);

        // Every claim moves the next day on, so a menu left open past the next day boundary cannot pay this day again.
        index = day;
        todayOffered = false;
        StopPulse(day - 1);
        return true;
    }

    /// <summary>
    /// The menu's calendar button: the panel as the record stands, today's day offered when it is due, otherwise
    /// the week so far with nothing to claim until the next day.
    /// </summary>
    public void Open()
    {
        var record = Require<DatabaseManager>();
        if (DaysSinceClaim(record) >= 1)
        {
            Setup();
            return;
        }

        StopPulse(-1);
        var claimed = record.WeeklyRewardsDays;
        for (var i = 0; i < rewards.Length; i++)
        {
            SetMark(i, i < claimed.Length && claimed[i]);
            SetToday(i, false);
        }
        Show();
    }

    /// <summary>Decides from the record whether the panel shows, which day is next and how the cells look.</summary>
    public void Setup()
    {
        var record = Require<DatabaseManager>();

        var now = Now();
        if (record.IsRecordLoaded && record.WeeklyRewardsDate > now)
        {
            record.WeeklyRewardsDate = now;
        }

        var d = DaysSinceClaim(record);
        decidedDays = d;
        StopPulse(-1);
        todayOffered = d >= 1;
        if (d <= 0)
        {
            index = 0;
            GameObject.SetActive(false);
            return;
        }

        Show();
        if (d > 1)
        {
            record.WeeklyRewardsDays = new bool[RewardCalendar.Days];
            index = 0;
        }
        else
        {
            index = RewardCalendar.NextIndex(record.WeeklyRewardsDays, d);
        }

        for (var i = 0; i < rewards.Length; i++)
        {
            SetMark(i, i < index);
            SetToday(i, i == index);
            if (i == index)
            {
                loopTween = rewards[i].DOScale(new Vector2(1.2f, 1.2f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            }
        }
    }

    protected override void Awake() => World.Register(this);

    // The panel says when it shows and when it goes, as the menu's panels do (MenuPanel.OpenLine), so scripts
    // that drive the window know when it takes clicks and when it no longer covers the menu.
    private bool shown;

    private void Show()
    {
        GameObject.SetActive(true);
        if (shown) return;
        shown = true;
        Require<GameServices>().Log.Info(MenuPanel.OpenLine(GameObject.Name));
    }

    protected override void OnDisable()
    {
        if (!shown) return;
        shown = false;
        // Also when the menu scene goes: the panel is gone then too, and a world torn down may have no log left.
        World.TryGet<GameServices>()?.Log.Info(MenuPanel.ClosedLine(GameObject.Name));
    }

    protected override void Start()
    {
        Setup();
        ScheduleRepeating(CheckDay, Tuning.Economy.CalendarCheckPeriod, Tuning.Economy.CalendarCheckPeriod);
    }

    protected override void OnDestroy()
    {
        loopTween?.Kill();
        World.Unregister(this);
    }

    /// <summary>Re-decides the panel when a day boundary has passed while the menu is open.</summary>
    private void CheckDay()
    {
        var record = Require<DatabaseManager>();

        // Before the next day nothing changes: a panel with today's claim done stays as it is.
        var d = DaysSinceClaim(record);
        if (d >= 1 && (d != decidedDays
            || (GameObject.ActiveSelf && (!todayOffered || RewardCalendar.NextIndex(record.WeeklyRewardsDays, d) != index))))
        {
            Setup();
        }
    }

    private int DaysSinceClaim(DatabaseManager record) => CalendarRules.DaysSinceWeeklyClaim(record.UserData, Now());

    private void SetMark(int cell, bool claimed)
    {
        if ((uint)cell < (uint)rewards.Length && rewards[cell].Transform.ChildCount > 4)
        {
            rewards[cell].Transform.GetChild(4).GameObject.SetActive(claimed);
        }
    }

    private void SetToday(int cell, bool today)
    {
        if ((uint)cell < (uint)rewards.Length && rewards[cell].Transform.ChildCount > 5)
        {
            rewards[cell].Transform.GetChild(5).GameObject.SetActive(today);
        }
    }

    private void StopPulse(int cell)
    {
        loopTween?.Kill();
        loopTween = null;
        for (var i = 0; i < rewards.Length; i++)
        {
            if (cell < 0 || i == cell)
            {
                rewards[i].LocalScale = Vector2.One;
            }
        }
    }

    // A menu reached from a battle opened on its own (the demo) has no network clock and runs on the device's.
    private DateTime Now() => World.TryGet<NetworkClock>()?.GetCurrentDateTime() ?? GameServices.Of(World).Time.GetLocalNow().DateTime;
}
