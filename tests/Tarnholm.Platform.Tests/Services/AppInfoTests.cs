using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Tests.Services;

public class AppInfoTests
{
    [Fact]
    public void TheVersionIsTheInformationalVersionWithoutItsBuildSuffix()
    {
        var info = new AppInfo(typeof(AppInfo).Assembly, () => InternetReachability.NotReachable);

        Assert.Equal("1.0.0", info.Version);
        Assert.False(string.IsNullOrWhiteSpace(info.OperatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(info.DeviceModel));
    }

    [Fact]
    public void WithoutAnEntryAssemblyTheVersionIsZero()
    {
        Assert.Equal("0.0.0", AppInfo.VersionOf(null));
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
