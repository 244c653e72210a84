using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Owner of the player record. For now the record lives in memory for the run; the stored record and its
/// write of every changed field come with the player's cloud store.
/// </summary>
public sealed class DatabaseManager : Component
{
    private int xp;
    private int levelNumber = 1;
    private int gold;

    public static DatabaseManager instance => World.Current.Get<DatabaseManager>();

    public int Xp
    {
        get => xp;
        set => xp = value;
    }

    public int LevelNumber
    {
        get => levelNumber;
        set => levelNumber = value;
    }

    public int Gold
    {
        get => gold;
        set => gold = value;
    }

    protected override void Awake()
    {
        var other = World.TryGet<DatabaseManager>();
        if (other is not null && other != this && other.IsAlive)
        {
            Destroy(GameObject);
            return;
        }
        World.Register(this);
    }

    protected override void OnDestroy() => World.Unregister(this);
}
