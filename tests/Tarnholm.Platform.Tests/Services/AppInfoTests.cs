/*
 * Checks how AppInfo turns an assembly's informational version into a short version and a full one
 * that names the commit, and that reachability is whatever the supplied probe returns. The static
 * VersionOf and FullVersionOf are tested with plain strings, the instance with the real platform
 * assembly.
 */
using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Tests.Services;

public class AppInfoTests
{
    [Fact]
    public void TheVersionIsTheInformationalVersionWithoutItsBuildSuffix()
    {
        var info = new AppInfo(typeof(AppInfo).Assembly, () => InternetReachability.NotReachable);

        // The build stamps every assembly with "X.Y.Z+<commit>" (or "+nogit" without git history).
        Assert.Matches(@"^\d+\.\d+\.\d+$", info.Version);
        Assert.StartsWith(info.Version + " (", info.FullVersion, StringComparison.Ordinal);
        // Fails when the assembly was built without any "+" suffix, so it guards the build
        // stamping as well as the parsing.
        Assert.NotEqual(info.Version + " (commit unknown)", info.FullVersion);
        Assert.False(string.IsNullOrWhiteSpace(info.OperatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(info.DeviceModel));
    }

    /// <summary>
    /// The part before "+" is the version and the part after it the commit. An empty suffix counts
    /// as none, "nogit" gets its own wording, and a null version becomes 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.2.0+1a2b3c4d5e", "1.2.0", "1.2.0 (commit 1a2b3c4d5e)")]
    [InlineData("0.1.0+nogit", "0.1.0", "0.1.0 (built without git, commit unknown)")]
    [InlineData("0.1.0", "0.1.0", "0.1.0 (commit unknown)")]
    [InlineData("0.1.0+", "0.1.0", "0.1.0 (commit unknown)")]
    [InlineData(null, "0.0.0", "0.0.0 (commit unknown)")]
    public void TheFullVersionNamesTheCommitOrSaysWhyItCannot(string? informational, string version, string full)
    {
        Assert.Equal(version, AppInfo.VersionOf(informational));
        Assert.Equal(full, AppInfo.FullVersionOf(informational));
    }

    [Theory]
    [InlineData(InternetReachability.NotReachable)]
    [InlineData(InternetReachability.ReachableViaLocalAreaNetwork)]
    public void ReachabilityComesFromTheProbe(InternetReachability state)
    {
        var info = new AppInfo(typeof(AppInfo).Assembly, () => state);

        Assert.Equal(state, info.Reachability);
    }
}
