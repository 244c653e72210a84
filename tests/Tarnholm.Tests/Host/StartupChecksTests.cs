namespace Tarnholm.Tests.Host;

/// <summary>What the executable makes of its data folder and of the addresses and paths it is given.</summary>
[Collection(GameProcessCollection.Name)]
public class StartupChecksTests
{
    [Theory]
    [InlineData("0.05")] // ended while the new store is still being made
    [InlineData("3")]
    public void A_new_data_folder_s_store_is_one_closed_file_after_the_run(string seconds)
    {
        var data = Path.Combine(GameProcess.TempDir(), "data");
        var (code, _, err) = GameProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--scene", "Menu", "--seconds", seconds, "--data-dir", data);

        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(data, "cloud.db")));
        Assert.Empty(Directory.GetFiles(data, "cloud.db-*"));
    }

    [Theory]
    [InlineData("http://player:hunter2secret@127.0.0.1:9/", "must not hold a user name or password")]
    [InlineData("https://hunter2secret@tarnholm.example/", "must not hold a user name or password")]
    [InlineData("ftp://tarnholm.example/", "must be an http:// or https:// address")]
    [InlineData("https://LONGLABEL.example/", "has a host name part of 300 characters; each part between dots has at most 63")]
    [InlineData("http://tarnholm.example:70000/", "has a port that is not a number from 1 to 65535")]
    public void A_server_address_that_cannot_be_used_is_refused_saying_why_and_never_shown(string url, string reason)
    {
        url = url.Replace("LONGLABEL", new string('a', 300), StringComparison.Ordinal);
        var data = GameProcess.TempDir();
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--seconds", "1", "--cloud-url", url, "--data-dir", data);
        Assert.Equal(2, code);
        Assert.StartsWith($"tarnholm: --cloud-url {reason}", err);

        // The same address as the setting: the game stops before its first frame and says the same.
        var (settingCode, settingOutput, settingErr) = GameProcess.Run(TimeSpan.FromSeconds(60),
            new Dictionary<string, string> { ["TARNHOLM_CLOUD__URL"] = url }, "--headless", "--seconds", "1", "--data-dir", data);
        Assert.Equal(1, settingCode);
        Assert.Contains($"the cloud.url setting {reason}", settingErr);

        var everything = output + err + settingOutput + settingErr + string.Concat(Directory.GetFiles(data, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
        Assert.DoesNotContain("hunter2secret", everything);
    }

    [Theory]
    [InlineData("demo")]
    [InlineData("simulate")]
    public void A_recording_s_missing_folders_are_made_for_their_owner_alone(string run)
    {
        if (OperatingSystem.IsWindows()) return;
        var root = GameProcess.TempDir();
        var deeper = Path.Combine(root, "new", "deeper");
        var (code, _, err) = run == "demo"
            ? GameProcess.Run(TimeSpan.FromSeconds(120), "--demo", "--headless", "--seconds", "20", "--seed", "2", "--record", Path.Combine(deeper, "x.replay"), "--data-dir", root)
            : GameProcess.Run(TimeSpan.FromSeconds(120), "simulate", "--battles", "1", "--seed", "2", "--record", Path.Combine(deeper, "replays"));

        Assert.True(code == 0, err);
        Assert.NotEmpty(Directory.GetFiles(deeper, "*.replay", SearchOption.AllDirectories));
        foreach (var folder in Directory.GetDirectories(Path.Combine(root, "new"), "*", SearchOption.AllDirectories).Append(Path.Combine(root, "new")))
            Assert.True(File.GetUnixFileMode(folder) == (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute), $"{folder}: {File.GetUnixFileMode(folder)}");
    }
}
