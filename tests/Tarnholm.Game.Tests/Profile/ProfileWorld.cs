/*
 * Builds a world in which the profile components run against a real SQLite store, and gives tests
 * the means to drive it. The constructor opens the services over one data folder, registers them
 * in the world, adds the scene builders and hangs the three profile components on a start-up
 * object. Tests then start game code through Run, Await or Finish, which step frames until the
 * task ends, and call Settle before they look at stored data. Helpers that inspect or prepare the
 * record go straight to Store, so a wrapper around the database affects just what DatabaseManager
 * sees.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.UI;
using Tarnholm.Platform.Web;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>
/// A world with the start-up object (accounts, record, clock) on real services in a temporary data folder:
/// the SQLite store, preferences and credential files, and a web client for file addresses. The clock is a fake one that moves only when a test moves it.
/// </summary>
internal sealed class ProfileWorld : TestWorld
{
    public const int FastIterations = 1000;
    /// <summary>
    /// The kind stays unspecified because TestClock pairs this with a zero offset, which
    /// DateTimeOffset rejects for a Local time on a machine outside UTC.
    /// </summary>
    public static readonly DateTime DeviceStart = new(2025, 6, 1, 12, 0, 0);

    /// <param name="energyInMenu">Whether the menu scene brings the energy component, as the game's does.</param>
    public ProfileWorld(
        string? folder = null,
        string timeService = "",
        Func<IJsonDatabase, IJsonDatabase>? wrapDatabase = null,
        bool energyInMenu = false,
        IReadOnlyDictionary<string, string>? settings = null)
    {
        // Set first, since the paths, the store, the web client and the settings path below are
        // derived from it.
        Folder = DataFolder(folder);
        Paths = DataPaths.UnderRoot(Folder);
        Store = SqliteCloudStore.Open(Paths, Log, new SqliteCloudOptions { PasswordIterations = FastIterations });
        Preferences = new JsonFilePreferences(Paths.PreferencesFile, Log);
        Credentials = new FileCredentialStore(Paths, Log);
        // The timeout is taken from the raw dictionary because the client is built before the
        // settings are layered. Null settings or a missing key fall through to the default client.
        // The invariant culture makes "0.5" half a second on every machine.
        Web = settings?.TryGetValue(SettingKeys.WebTimeoutSeconds, out var seconds) == true
            ? new WebClient(TimeSpan.FromSeconds(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture)), Folder)
            : new WebClient(baseFolder: Folder);
        // Settings and Deadline are one object, so a test that changes Deadline.Seconds changes
        // what the game reads from then on. Loading the settings writes to a log of its own, which
        // keeps its messages out of the Log that tests count entries in.
        Services = new GameServices
        {
            Log = Log,
            Preferences = Preferences,
            Settings = Deadline = new TestDeadline(LayeredSettings.Load(
                Path.Combine(Folder, "no-settings.json"),
                new MemoryLog(),
                WithTimeService(settings, timeService),
                _ => null)),
            Analytics = Analytics,
            Audio = new SilentAudioOutput(),
            Credentials = Credentials,
            Web = Web,
            Time = Time,
        };
        Database = wrapDatabase?.Invoke(Store) ?? Store;

        World = new World();
        World.Input.ScreenSize = new Vector2(1920, 1080);
        // Registered before the components are added, so code that runs as they start can already
        // find the services.
        World.Register(Services);
        World.Scenes.Add(AuthenticationManager.AuthenticationScene, w => AuthUI.Build(w));
        World.Scenes.Add(AuthenticationManager.MenuScene, w =>
        {
            w.CreateObject("MenuCanvas");
            if (energyInMenu)
            {
                w.CreateObject("Energy").AddComponent<EnergyManager>();
            }
        });
        // The object outlives scene loads, so the Auth, Db and Clock references held here stay
        // valid when sign-in moves the world to the menu.
        var startup = World.CreateObject("Startup");
        World.DontDestroyOnLoad(startup);
        Auth = startup.AddComponent<AuthenticationManager>();
        Db = startup.AddComponent<DatabaseManager>();
        Clock = startup.AddComponent<NetworkClock>();
        Auth.Auth = Store;
        // Only this component gets the wrapped database; Auth and the helpers below use the bare
        // store.
        Db.Database = Database;
    }

    public string Folder { get; }
    public DataPaths Paths { get; }
    public MemoryLog Log { get; } = new();
    public MemoryAnalytics Analytics { get; } = new();
    public TestClock Time { get; } = new(DeviceStart);
    public SqliteCloudStore Store { get; }
    public IJsonDatabase Database { get; }
    public JsonFilePreferences Preferences { get; }
    public FileCredentialStore Credentials { get; }
    public WebClient Web { get; }
    public GameServices Services { get; }
    public TestDeadline Deadline { get; }
    public override World World { get; }
    public AuthenticationManager Auth { get; }
    public DatabaseManager Db { get; }
    public NetworkClock Clock { get; }

    /// <summary>
    /// Looked up on each use, because the screen exists only once the sign-in scene is loaded; call
    /// ShowSignIn first.
    /// </summary>
    public AuthUI Screen => World.Get<AuthUI>();

    /// <summary>
    /// Steps frames instead of blocking, as a task whose continuation waits for the game loop could
    /// not finish while this thread stood still.
    /// </summary>
    public T Await<T>(Func<Task<T>> operation)
    {
        var task = Run(operation);
        StepUntil(() => task.IsCompleted);
        return task.CompletedResult();
    }

    /// <summary>
    /// For a task that is already running, such as a load the test held back; Await starts the
    /// operation itself.
    /// </summary>
    public T Finish<T>(Task<T> task)
    {
        StepUntil(() => task.IsCompleted);
        return task.CompletedResult();
    }

    public void Await(Func<Task> operation)
    {
        var task = Run(operation);
        StepUntil(() => task.IsCompleted);
        task.CompletedResult();
    }

    /// <summary>Steps until every write issued so far is durable (the store applies reads after earlier writes).</summary>
    public void Settle()
    {
        var userId = Store.CurrentUser?.UserId;
        if (userId is not null)
        {
            // Only the completion of this read matters, so its result is dropped. With nobody
            // signed in there is no node to read, and Settle is a single frame.
            Await(() => Store.GetJsonAsync([DatabasePath.UsersKey, userId]));
        }

        // One more frame gives game code that was waiting on those writes its turn, such as
        // logging a refused save.
        World.Step();
    }

    /// <summary>Like <see cref="Settle"/> for a record the store refuses to read: the read still comes after every earlier write.</summary>
    public void SettleUnreadable()
    {
        var userId = Store.CurrentUser!.UserId;
        var read = Run(() => Store.GetJsonAsync([DatabasePath.UsersKey, userId]));
        // Waits for completion without asking for the result, so a failed read ends the wait just
        // as a good one does.
        StepUntil(() => read.IsCompleted);
        World.Step();
    }

    /// <summary>The signed-in account's stored document, or null.</summary>
    public JsonNode? StoredRecord()
    {
        // Throwing here keeps "nobody is signed in" apart from a null result, which tests read as
        // "no document stored".
        var userId = Store.CurrentUser?.UserId ?? throw new InvalidOperationException("no account is signed in");
        var json = Await(() => Store.GetJsonAsync([DatabasePath.UsersKey, userId]));
        return json is null ? null : JsonNode.Parse(json);
    }

    /// <summary>
    /// Keys are separated by slashes and array positions are numbers: "inventory/weapons/5" gives
    /// the sixth weapon slot. A missing document or key gives null.
    /// </summary>
    public JsonNode? Stored(string path) => StoredRecord() is { } record ? Walk(record, path) : null;

    /// <summary>Creates an e-mail account straight at the store (signed in there) and signs it in here with its record loaded.</summary>
    public AuthUser SignUpAndLoad(string email = "player@example.com", string password = "secret-pw")
    {
        Await(() => Store.CreateUserWithEmailAndPasswordAsync(email, password));
        Assert.True(Await(() => Auth.SignInWithEmail(email, password, remember: false)));
        return Auth.User!;
    }

    /// <summary>Replaces the signed-in account's whole stored document.</summary>
    public void StoreDocument(string json)
    {
        // Goes through the store's own write, unlike RawDocument, and replaces the whole node, so
        // a field absent from the JSON is gone afterwards.
        var userId = Store.CurrentUser!.UserId;
        Await(async () =>
        {
            await Store.SetValueAsync([DatabasePath.UsersKey, userId], JsonNode.Parse(json));
            return 0;
        });
    }

    /// <summary>The signed-in account's record row as the store file holds it, written or read past the store's own checks.</summary>
    public string? RawDocument
    {
        get
        {
            using var command = RawCommand("SELECT document FROM records WHERE user_id = $id;");
            return command.ExecuteScalar() as string;
        }
        set
        {
            using var command = RawCommand(
                "INSERT INTO records (user_id, document) VALUES ($id, $doc) ON CONFLICT (user_id) DO UPDATE SET document = excluded.document;");
            command.Parameters.AddWithValue("$doc", value);
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// The command owns its connection: disposing the command closes it, so callers must dispose
    /// what they get. Pooling is off so that closing really releases the store file. An account
    /// must be signed in, as its id is bound to $id for every statement.
    /// </summary>
    private Microsoft.Data.Sqlite.SqliteCommand RawCommand(string sql)
    {
        var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Paths.CloudStoreFile};Pooling=False");
        connection.Open();
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$id", Store.CurrentUser!.UserId);
        command.Disposed += (_, _) => connection.Dispose();
        return command;
    }

    public void ShowSignIn()
    {
        Run(() => World.Scenes.LoadNow(AuthenticationManager.AuthenticationScene));
        World.Step();
    }

    protected override void Release()
    {
        Store.Dispose();
        Web.Dispose();
    }

    /// <summary>
    /// Works on a copy, leaving the caller's dictionary untouched. The timeService argument
    /// replaces any entry under that key, even when left at its default, so a test must pass the
    /// address there and not in settings.
    /// </summary>
    private static Dictionary<string, string> WithTimeService(IReadOnlyDictionary<string, string>? settings, string timeService)
    {
        var all = settings is null ? new Dictionary<string, string>() : new Dictionary<string, string>(settings);
        all[GameSettingKeys.TimeServiceUrl] = timeService;
        return all;
    }

    private static JsonNode? Walk(JsonNode node, string path)
    {
        JsonNode? at = node;
        if (path.Length == 0)
        {
            return at;
        }

        foreach (var key in path.Split('/'))
        {
            // A miss turns into null, and null matches the last arm for the remaining keys, so a
            // path below a missing parent ends as null instead of throwing.
            at = at switch
            {
                JsonObject o => o[key],
                JsonArray a when int.TryParse(key, out var i) && i < a.Count => a[i],
                _ => null,
            };
        }

        return at;
    }
}
