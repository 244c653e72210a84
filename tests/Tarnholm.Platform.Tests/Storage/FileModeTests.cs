/*
 * Checks Unix permissions on what the platform services write to disk. The first test starts from
 * a folder that doesn't exist, makes the log, analytics, crash reporter, preferences, credential
 * store and cloud store each write something, and passes the tree to AssertOwnerOnly twice, with
 * the cloud store open and then closed. The second test widens the modes of existing files and
 * expects the services to narrow them on reopening. Both are skipped on Windows.
 */
using System.Text.Json.Nodes;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Tests.Storage;

/// <summary>Every folder and file the game makes in a new data folder is its owner's alone.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class FileModeTests
{
    /// <summary>
    /// Owner read, write and execute is 0700; a folder needs the execute bit to be entered, which
    /// files do not, hence the separate 0600 below.
    /// </summary>
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [SkippableFact]
    public async Task A_fresh_data_folder_and_every_file_written_into_it_are_owner_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        using var temp = new TempFolder();
        // Modes are what the game sets, not what a tight umask would give anyway.
        var root = Path.Combine(temp.Path, "new", "data");
        // Neither "new" nor "data" exists yet, so both levels have to be created, and both have
        // their modes checked.
        var paths = DataPaths.UnderRoot(root);

        // Leaving this block disposes the cloud store first, then the crash reporter and last the
        // log they were given, so the log outlives its users.
        using (var log = new FileLog(paths.LogFile, echoToConsole: false))
        {
            log.Info("started");
            new JsonLinesAnalytics(paths.AnalyticsFile, log).LogEvent("level_start");
            using var crash = new FileCrashReporter(paths.CrashReportFolder, log, "test");
            Assert.NotNull(crash.Report(new InvalidOperationException("test crash")));
            var preferences = new JsonFilePreferences(paths.PreferencesFile, log);
            preferences.SetInt("music", 1);
            preferences.Save();
            new FileCredentialStore(paths, log).Set("password", "secret-pw");

            await using var store = SqliteCloudStore.Open(paths, log, new SqliteCloudOptions { PasswordIterations = 1000 });
            var user = await store.CreateUserWithEmailAndPasswordAsync("ann@example.com", "password1", "Ann");
            await store.SetValueAsync($"users/{user.UserId}/gold", JsonValue.Create(100));
            // Leaves the single outbox file that AssertOwnerOnly counts.
            await store.SendPasswordResetEmailAsync("ann@example.com");
            // Checked while the database is open because its -wal and -shm side files are expected
            // only then.
            AssertOwnerOnly(root, temp.Path, storeOpen: true);
        }

        AssertOwnerOnly(root, temp.Path, storeOpen: false);
    }

    [SkippableFact]
    public async Task Files_an_older_version_left_readable_to_others_are_narrowed_when_opened()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(Path.Combine(temp.Path, "data"));
        // Mode 0644: the owner may read and write, everyone else may read.
        var wide = OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // Creates a real database and closes it before its mode is widened, so the later open
        // meets an existing file.
        await using (var store = SqliteCloudStore.Open(paths, new MemoryLog(), new SqliteCloudOptions { PasswordIterations = 1000 }))
        {
            await store.SignInAnonymouslyAsync();
        }

        foreach (var file in new[] { paths.CloudStoreFile, paths.LogFile, paths.AnalyticsFile })
        {
            // Appending nothing creates the log and analytics files, which no service has written
            // yet, and leaves the database's content unchanged.
            File.AppendAllText(file, "");
            File.SetUnixFileMode(file, wide);
        }

        using var log = new FileLog(paths.LogFile, echoToConsole: false);
        log.Info("again");
        new JsonLinesAnalytics(paths.AnalyticsFile, log).LogEvent("level_end");
        await using (var store = SqliteCloudStore.Open(paths, log, new SqliteCloudOptions { PasswordIterations = 1000 }))
        {
            await store.SignInAnonymouslyAsync();
        }

        foreach (var file in new[] { paths.CloudStoreFile, paths.LogFile, paths.AnalyticsFile })
        {
            Assert.Equal(OwnerFile, File.GetUnixFileMode(file));
        }
    }

    /// <summary>
    /// Checks modes from root upwards to just below outside, then everything under root. Root must
    /// lie beneath outside, since the upward walk ends by comparing path lengths.
    /// </summary>
    private static void AssertOwnerOnly(string root, string outside, bool storeOpen)
    {
        // For outside/new/data this visits data and then new, and stops at outside, whose mode is
        // not the services' doing.
        for (var folder = root; folder.Length > outside.Length; folder = Path.GetDirectoryName(folder)!)
        {
            Assert.True(File.GetUnixFileMode(folder) == OwnerFolder, $"{folder} is {File.GetUnixFileMode(folder)}");
        }

        foreach (var folder in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
        {
            Assert.True(File.GetUnixFileMode(folder) == OwnerFolder, $"{folder} is {File.GetUnixFileMode(folder)}");
        }

        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        var names = string.Join(", ", files.Select(f => Path.GetRelativePath(root, f)));
        string[] open = storeOpen ? ["cloud.db-wal", "cloud.db-shm"] : [];
        // Requiring the files by name keeps the mode loop below from passing merely because a
        // service wrote nothing.
        foreach (var expected in (string[])["cloud.db", "analytics.jsonl", "preferences.json", "credentials.bin", "credentials.key", .. open])
        {
            Assert.True(File.Exists(Path.Combine(root, expected)), $"{expected} is not among {names}");
        }

        Assert.True(File.Exists(Path.Combine(root, "logs", "tarnholm.log")), names);
        Assert.Single(Directory.GetFiles(Path.Combine(root, "crashes")));
        Assert.Single(Directory.GetFiles(Path.Combine(root, "outbox")));
        // Covers every file found, including any not named above.
        foreach (var file in files)
        {
            Assert.True(File.GetUnixFileMode(file) == OwnerFile, $"{file} is {File.GetUnixFileMode(file)}");
        }
    }
}
