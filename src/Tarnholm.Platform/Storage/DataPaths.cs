namespace Tarnholm.Platform.Storage;

/// <summary>
/// Where the game keeps its per-user files. Every file property creates the folder it lives in
/// when first asked, so callers can open the file straight away.
/// </summary>
public sealed class DataPaths
{
    private const string AppFolder = "tarnholm";
    private const string AppFolderTitleCase = "Tarnholm";

    private DataPaths(string configFolder, string dataFolder)
    {
        ConfigRoot = Path.GetFullPath(configFolder);
        DataRoot = Path.GetFullPath(dataFolder);
    }

    /// <summary>Folder of the preferences (not created until a file in it is asked for).</summary>
    public string ConfigRoot { get; }

    /// <summary>Folder of the local cloud store, logs, analytics, crash reports and outbox.</summary>
    public string DataRoot { get; }

    public string PreferencesFile => InFolder(ConfigRoot, "preferences.json");

    public string CloudStoreFile => InFolder(DataRoot, "cloud.db");

    public string LogFile => InFolder(Path.Combine(DataRoot, "logs"), "tarnholm.log");

    public string AnalyticsFile => InFolder(DataRoot, "analytics.jsonl");

    public string CrashReportFolder => Folder(Path.Combine(DataRoot, "crashes"));

    public string OutboxFolder => Folder(Path.Combine(DataRoot, "outbox"));

    /// <summary>The signed-in session of a cloud server (server mode).</summary>
    public string CloudSessionFile => InFolder(DataRoot, "cloud-session.json");

    /// <summary>Record writes not yet acknowledged by the cloud server (server mode).</summary>
    public string CloudJournalFile => InFolder(DataRoot, "cloud-journal.jsonl");
    /// <summary>Folder of the recorded battles (owner-only, like the rest).</summary>
    public string ReplayFolder => Folder(Path.Combine(DataRoot, "replays"));

    public string CredentialStoreFile => InFolder(DataRoot, "credentials.bin");

    public string CredentialKeyFile => InFolder(DataRoot, "credentials.key");

    /// <summary>Puts every folder under <paramref name="dataDir"/> (the <c>--data-dir</c> option).</summary>
    public static DataPaths UnderRoot(string dataDir)
    {
        if (string.IsNullOrWhiteSpace(dataDir))
        {
            throw new ArgumentException("A data folder is required.", nameof(dataDir));
        }

        return new DataPaths(dataDir, dataDir);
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
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderTitleCase));
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(home, "Library", "Application Support", AppFolderTitleCase);
            return new DataPaths(support, support);
        }

        var config = XdgFolder(environment("XDG_CONFIG_HOME"), Path.Combine(home, ".config"));
        var data = XdgFolder(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share"));
        return new DataPaths(Path.Combine(config, AppFolder), Path.Combine(data, AppFolder));
    }

    // The XDG rules say a relative path in these variables is invalid and must be ignored.
    private static string XdgFolder(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;

    private static string InFolder(string folder, string fileName) => Path.Combine(Folder(folder), fileName);

    private static string Folder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            // Owner-only, as the XDG rules ask: the folder holds credentials and the player's store.
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return folder;
    }
}
