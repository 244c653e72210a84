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

    public static EnergyManager instance => World.Current.Require<EnergyManager>("EnergyManager.instance");

    /// <summary>Raised after a check has credited energy, so a menu on screen can refresh its counter.</summary>
    public event Action? EnergyUpdated;

    public int MaxEnergy
    {
        get => maxEnergy;
        set => maxEnergy = value;
    }

    /// <summary>The periodic check.</summary>
    public void EnergyCounter()
    {
        var db = Require<DatabaseManager>();
        if (!db.IsRecordLoaded)
        {
            return;
        }

        var now = ProfileTime.Now(World);
        if (db.LastTime > now)
        {
            // A time from the future (written on the device clock, or before a zone change) would hold energy
            // back until that time; counting starts again from now instead, and nothing is paid for the gap.
            Require<GameServices>().Log.Warn("The last energy time lies in the future; counting starts again from now.");
        }

        var regenerated = db.Apply(RecordActions.Of(RecordActions.RegenerateEnergy), d => EnergyRules.Regenerate(d, now));
        if (regenerated is { Accepted: true, Value: > 0 })
        {
            EnergyUpdated?.Invoke();
        }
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

        maxEnergy = DatabaseManager.EnergyCap(Require<DatabaseManager>().LevelNumber);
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
