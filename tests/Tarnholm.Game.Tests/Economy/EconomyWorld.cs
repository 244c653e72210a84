using Tarnholm.Game.Economy;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Economy;

/// <summary>
/// A signed-in player on the real store in a temporary folder, with the menu's economy objects (catalogue and
/// gift panel) in a scene. Network time moves only when a test advances the clock.
/// </summary>
internal sealed class EconomyWorld : TestWorld
{
    public EconomyWorld(int seed = 7, Dictionary<string, string>? settings = null)
    {
        P = new ProfileWorld(settings: settings);
        P.SignUpAndLoad();

        // Signing in loads the menu scene; the economy's objects belong to it.
        P.StepUntil(() => P.SceneName == AuthenticationManager.MenuScene && !P.World.Scenes.IsLoading);
        P.World.Random.Reseed(seed);
        Gift = P.Run(() =>
        {
            P.World.CreateObject("Items").AddComponent<Items>();
            return GiftPanel.Build(P.World.CreateObject("GiftRoot").Transform);
        });
        P.World.Step();
    }

    public ProfileWorld P { get; }
    public override World World => P.World;
    public DatabaseManager Db => P.Db;
    public GiftManager Gift { get; }
    public MemoryLog Log => P.Log;
    public MemoryAnalytics Analytics => P.Analytics;

    public DateTime Now => P.Clock.GetCurrentDateTime();

    public void Advance(TimeSpan span) => P.Time.Advance(span);

    /// <summary>Sets balances and writes them, as a record loaded with them would hold.</summary>
    public void Give(int gold = 0, int gems = 0) => Run(() =>
    {
        Db.Gold = gold;
        Db.Gem = gems;
    });

    /// <summary>The record as a restart would read it: the stored document, written fully.</summary>
    public UserData Reloaded()
    {
        P.Settle();
        var fresh = P.Await(() => Db.LoadUserData());
        Assert.True(fresh);
        return Db.UserData;
    }

    public int StoredInt(string path) => (int?)P.Stored(path) ?? 0;

    protected override void Release() => P.Dispose();
}
