/*
 * Checks where DataPaths places files and how it creates folders. The tests build path sets in
 * three ways: from an explicit data folder, from a root, and from environment variables supplied
 * by a lambda, so no real variable has to change. The permission and XDG tests return early on
 * platforms where they do not apply, and so pass there without checking anything.
 */
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Tests.Storage;

public class DataPathsTests
{
    [Fact]
    public void DataDirPutsEveryFileUnderIt()
    {
        using var temp = new TempFolder();
        var root = Path.Combine(temp.Path, "data");
        var paths = DataPaths.FromOption(root);

        string[] files =
        [
            paths.PreferencesFile, paths.CloudStoreFile, paths.LogFile, paths.AnalyticsFile,
            paths.CrashReportFolder, paths.OutboxFolder, paths.CredentialStoreFile, paths.CredentialKeyFile,
        ];
        foreach (var file in files)
        {
            // The separator is part of the prefix, so a sibling such as "data2" would not count as
            // lying under "data".
            Assert.StartsWith(root + Path.DirectorySeparatorChar, file, StringComparison.Ordinal);
            Assert.True(Directory.Exists(file) || Directory.Exists(Path.GetDirectoryName(file)));
        }

        Assert.Equal(files.Length, files.Distinct().Count());
    }

    [Fact]
    public void FoldersAreCreatedOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var temp = new TempFolder();
        var paths = DataPaths.UnderRoot(Path.Combine(temp.Path, "fresh"));
        var outbox = paths.OutboxFolder;

        Assert.True(Directory.Exists(outbox));
        // Equality on the whole mode (0700) makes any group or other bit fail.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(outbox));
    }

    [Fact]
    public void XdgVariablesChooseTheFoldersAndRelativeOnesAreIgnored()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var set = DataPaths.ForCurrentUser(name => name switch
        {
            "XDG_CONFIG_HOME" => "/tmp/cfg",
            "XDG_DATA_HOME" => "/tmp/dat",
            _ => null,
        });
        Assert.Equal("/tmp/cfg/tarnholm", set.ConfigRoot);
        Assert.Equal("/tmp/dat/tarnholm", set.DataRoot);

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Every XDG variable gets a relative value here, so both roots must fall back to the
        // defaults under the home folder.
        var relative = DataPaths.ForCurrentUser(name => name.StartsWith("XDG_", StringComparison.Ordinal) ? "relative/dir" : null);
        Assert.Equal(Path.Combine(home, ".config", "tarnholm"), relative.ConfigRoot);
        Assert.Equal(Path.Combine(home, ".local", "share", "tarnholm"), relative.DataRoot);
    }
}
