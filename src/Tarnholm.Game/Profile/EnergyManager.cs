using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Gives energy back over real time: one unit per full half hour since the record's last bookkeeping, up to the
/// cap. Made with the first menu and kept across scene loads; a copy made by a later menu load removes itself
/// without touching the record. The record's time is the moment the last unit fell due, so quitting, relaunching
/// or signing in again never restarts a half hour that is partly run.
/// </summary>
public sealed class EnergyManager : Component
{
    private int maxEnergy;
    private bool isSingle;

    public static EnergyManager instance => World.Current.Get<EnergyManager>();

    /// <summary>Raised after a check has credited energy, so a menu on screen can refresh its counter.</summary>
    public event Action? EnergyUpdated;

    public int MaxEnergy
    {
        get => maxEnergy;
        set => maxEnergy = value;
    }

    /// <summary>Energy gained for the minutes since the last bookkeeping (strictly more than a half hour per unit).</summary>
    public static int Regenerated(double minutes)
    {
        if (!(minutes > Tuning.Profile.EnergyMinutesPerUnit))
        {
            return 0;
        }

        var units = Math.Floor(minutes) / Tuning.Profile.EnergyMinutesPerUnit;
        return units >= int.MaxValue ? int.MaxValue : (int)units;
    }

    /// <summary>When the counting after <paramref name="gained"/> units credited since <paramref name="last"/> stands: the part of a half hour already run is kept.</summary>
    public static DateTime NextCount(DateTime last, int gained, DateTime now)
    {
        var minutes = (double)Tuning.Profile.EnergyMinutesPerUnit * gained;
        return minutes >= (now - last).TotalMinutes ? now : last.AddMinutes(minutes);
    }

    /// <summary>The periodic check, scheduled by name.</summary>
    public void EnergyCounter()
    {
        var db = World.TryGet<DatabaseManager>();
        if (db is null || !db.IsRecordLoaded)
        {
            return;
        }

        var now = ProfileTime.Now(World);
        var last = db.LastTime;
        if (last > now)
        {
            // A time from the future (written on the device clock, or before a zone change) would hold energy
            // back until that time; counting starts again from now instead, and nothing is paid for the gap.
            World.TryGet<GameServices>()?.Log.Warn("The last energy time lies in the future; counting starts again from now.");
            db.LastTime = now;
            return;
        }

        var gained = Regenerated((now - last).TotalMinutes);
        if (gained == 0)
        {
            return;
        }

        db.Energy = (int)Math.Min(int.MaxValue, (long)db.Energy + gained);
        if (db.Energy > maxEnergy)
        {
            db.Energy = maxEnergy;
        }

        // The next unit falls due a half hour after this one did; once full there is nothing to carry over.
        db.LastTime = db.Energy >= maxEnergy ? now : NextCount(last, gained, now);
        EnergyUpdated?.Invoke();
    }

    protected override void Awake()
    {
        isSingle = ClaimSingle<EnergyManager>();
        if (!isSingle)
        {
            return;
        }

        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!isSingle)
        {
            return;
        }

        maxEnergy = DatabaseManager.EnergyCap(World.TryGet<DatabaseManager>()?.LevelNumber ?? Tuning.Profile.StartLevel);
        EnergyCounter();
        ScheduleRepeating(EnergyCounter, Tuning.Profile.EnergyCheckPeriod, Tuning.Profile.EnergyCheckPeriod);
    }

    protected override void OnDestroy()
    {
        if (isSingle)
        {
            World.Unregister(this);
        }
    }
}
