using System.Numerics;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;
using Tarnholm.Platform.UI;
using Tarnholm.Platform.Web;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>The application facts a test sets: version and reachability.</summary>
internal sealed class FakeAppInfo : IAppInfo
{
    public string Version { get; set; } = "1.0.0";
    public InternetReachability Reachability { get; set; } = InternetReachability.ReachableViaLocalAreaNetwork;
    public string OperatingSystem => "TestOS 1.0";
    public string DeviceModel => "Test Machine";
}

/// <summary>Keeps the addresses instead of opening them.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>A cloud check that always reports the services as not available.</summary>
internal sealed class FailingCloudSetup : ICloudSetup
{
    public Task<CloudConnection> CheckAndConnectAsync(CancellationToken cancellationToken = default) =>
        Task.FromResult(CloudConnection.NotAvailable("the store is not available"));
}

/// <summary>
/// The whole game on real services in a temporary data folder, booted the normal way (start-up scene first), with
/// the clocks under the test's control. Sharing a folder between two instances is a restart of the game.
/// </summary>
internal sealed class GameWorld : TestWorld
{
    private readonly SqliteCloudSetup? cloud;

    public GameWorld(
        string? folder = null,
        bool cloudFails = false,
        string allowedVersionsUrl = "",
        string version = "1.0.0",
        bool acceptTerms = true,
        int rateRemind = 1,
        IReadOnlyDictionary<string, string>? extraSettings = null,
        string? scene = null)
    {
        Folder = DataFolder(folder);
        var paths = DataPaths.UnderRoot(Folder);
        Preferences = new JsonFilePreferences(paths.PreferencesFile, Log);
        if (acceptTerms && !Preferences.HasKey(EULA.PreferenceKey)) Preferences.SetInt(EULA.PreferenceKey, 1);
        if (!Preferences.HasKey("rateRemind")) Preferences.SetInt("rateRemind", rateRemind);
        AppInfo.Version = version;
        Web = new WebClient(baseFolder: Folder);
        ICloudSetup check = cloudFails
            ? new FailingCloudSetup()
            : cloud = new SqliteCloudSetup(paths, Log, new SqliteCloudOptions { PasswordIterations = ProfileWorld.FastIterations });
        Services = new GameServices
        {
            Log = Log,
            Preferences = Preferences,
            Settings = Deadline = new TestDeadline(LayeredSettings.Load(
                Path.Combine(Folder, "no-settings.json"),
                new MemoryLog(),
                new Dictionary<string, string>
                {
                    [GameSettingKeys.AllowedVersionsUrl] = allowedVersionsUrl,
                    [GameSettingKeys.StorePageUrl] = "https://tarnholm.example/",
                    [GameSettingKeys.SupportEmail] = "support@tarnholm.example",
                    [EULA.LinkSetting] = "https://tarnholm.example/terms",
                }.Concat(extraSettings ?? new Dictionary<string, string>()).ToDictionary(),
                _ => null)),
            Analytics = Analytics,
            Audio = Audio,
            Credentials = new FileCredentialStore(paths, Log),
            Web = Web,
            AppInfo = AppInfo,
            UrlOpener = Urls,
            Push = Push,
            CloudSetup = check,
            Time = Time,
            Replays = new DiskFileFolder(paths.ReplayFolder),
        };
        World = GameBoot.CreateWorld(Services, new BootOptions(Seed: 7, Scene: scene));
        World.Input.ScreenSize = new Vector2(1920, 1080);
    }

    public string Folder { get; }
    public MemoryLog Log { get; } = new();
    public MemoryAnalytics Analytics { get; } = new();
    public RecordingAudioOutput Audio { get; } = new();
    public FakeAppInfo AppInfo { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public LocalPushService Push { get; } = new();
    public TestClock Time { get; } = new(new DateTime(2025, 6, 1, 12, 0, 0));
    public JsonFilePreferences Preferences { get; }
    public WebClient Web { get; }
    public GameServices Services { get; }
    public TestDeadline Deadline { get; }

    /// <summary>The replays folder of the data folder, as the game keeps it.</summary>
    public IFileFolder Replays => Services.Replays!;
    public override World World { get; }

    public T Get<T>() where T : class => World.Get<T>();

    /// <summary>The store the game's record lives in, for reading the stored document as it is.</summary>
    public Platform.Cloud.IJsonDatabase? Store => cloud?.Store;

    /// <summary>Runs to the sign-in scene and a quiet frame after it.</summary>
    public GameWorld ToSignIn()
    {
        StepUntil(() => SceneName == GameScenes.Authentication && World.TryGet<AuthUI>() is not null);
        World.Step();
        return this;
    }

    /// <summary>Plays as a new guest and waits for the menu.</summary>
    public GameWorld ToMenuAsGuest()
    {
        ToSignIn();
        Click(Get<AuthUI>().guestButton);
        StepUntil(() => SceneName == GameScenes.Menu && World.TryGet<LoadingPanel>() is { IsLoading: false });
        World.Step();
        return this;
    }

    /// <summary>Clicks a widget the way the pointer does: press and release over its centre.</summary>
    public void Click(Component widget)
    {
        Assert.True(widget.GameObject.ActiveInHierarchy, $"'{widget.Name}' is not on screen");
        World.Step();
        var r = widget.Rect().GetScreenRect();
        World.Input.SetPointer(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        World.Step();
        World.Input.PressButton(PointerButton.Left);
        World.Step();
        World.Input.ReleaseButton(PointerButton.Left);
        World.Step();
    }

    protected override void Release()
    {
        cloud?.Store?.Dispose();
        Web.Dispose();
    }
}
