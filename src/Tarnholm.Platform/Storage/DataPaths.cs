namespace Tarnholm.Platform.Storage;

/// <summary>
/// Where the game keeps its per-user files. Every file property creates the folder it lives in
/// when first asked, so callers can open the file straight away.
/// </summary>
public sealed class DataPaths
{
    private const string AppFolder = "tarnholm";
    private const string AppFolderTitleCase = "Tarnholm";

    private readonly bool ownRoots;

    private DataPaths(string configFolder, string dataFolder, bool ownRoots)
    {
        ConfigRoot = Path.GetFullPath(configFolder);
        DataRoot = Path.GetFullPath(dataFolder);
        this.ownRoots = ownRoots;
    }

    /// <summary>Folder of the preferences (not created until a file in it is asked for).</summary>
    public string ConfigRoot { get; }

    /// <summary>Folder of the local cloud store, logs, analytics, crash reports and outbox.</summary>
    public string DataRoot { get; }

    public string PreferencesFile => InRoot(ConfigRoot, "preferences.json");

    public string CloudStoreFile => InRoot(DataRoot, "cloud.db");

    public string LogFile => Path.Combine(Folder(Path.Combine(DataRoot, "logs")), "tarnholm.log");

    public string AnalyticsFile => InRoot(DataRoot, "analytics.jsonl");

    public string CrashReportFolder => Folder(Path.Combine(DataRoot, "crashes"));

    public string OutboxFolder => Folder(Path.Combine(DataRoot, "outbox"));

    /// <summary>The signed-in session of a cloud server (server mode).</summary>
    public string CloudSessionFile => InRoot(DataRoot, "cloud-session.json");

    /// <summary>Record writes not yet acknowledged by the cloud server (server mode).</summary>
    public string CloudJournalFile => InRoot(DataRoot, "cloud-journal.jsonl");

    /// <summary>Folder of the recorded battles (owner-only, like the rest).</summary>
    public string ReplayFolder => Folder(Path.Combine(DataRoot, "replays"));

    public string CredentialStoreFile => InRoot(DataRoot, "credentials.bin");

    public string CredentialKeyFile => InRoot(DataRoot, "credentials.key");

    /// <summary>Puts every folder under <paramref name="dataDir"/> (the <c>--data-dir</c> option).</summary>
    public static DataPaths UnderRoot(string dataDir)
    {
        if (string.IsNullOrWhiteSpace(dataDir))
        {
            throw new ArgumentException("A data folder is required.", nameof(dataDir));
        }

        return new DataPaths(dataDir, dataDir, ownRoots: false);
    }

    /// <summary>
    /// The data folder given on the command line, or the user's own folders when none was given.
    /// </summary>
    public static DataPaths FromOption(string? dataDir) =>
        string.IsNullOrWhiteSpace(dataDir) ? ForCurrentUser() : UnderRoot(dataDir);

    /// <summary>The platform's per-user folders (XDG on Linux and other Unix systems).</summary>
    public static DataPaths ForCurrentUser() => ForCurrentUser(Environment.GetEnvironmentVariable);

    internal static DataPaths ForCurrentUser(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return new DataPaths(
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderTitleCase),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderTitleCase),
                ownRoots: true);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(home, "Library", "Application Support", AppFolderTitleCase);
            return new DataPaths(support, support, ownRoots: true);
        }

        var config = XdgFolder(environment("XDG_CONFIG_HOME"), Path.Combine(home, ".config"));
        var data = XdgFolder(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share"));
        return new DataPaths(Path.Combine(config, AppFolder), Path.Combine(data, AppFolder), ownRoots: true);
    }

    // The XDG rules say a relative path in these variables is invalid and must be ignored.
    private static string XdgFolder(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;

    // Owner-only, as the XDG rules ask: the folders hold credentials and the player's store. A root given with
    // --data-dir that already exists is the user's own choice and keeps its mode; everything below it is ours.
    private string InRoot(string root, string fileName)
    {
        OwnerOnly.CreateFolder(root, narrowExisting: ownRoots);
        return Path.Combine(root, fileName);
    }

    private string Folder(string folder)
    {
        OwnerOnly.CreateFolder(Path.GetDirectoryName(folder)!, narrowExisting: ownRoots);
        OwnerOnly.CreateFolder(folder, narrowExisting: true);
        return folder;
    }
}
