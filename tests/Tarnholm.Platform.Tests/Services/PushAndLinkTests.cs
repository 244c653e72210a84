/*
 * Checks the local push service, which raises events only on request, and SystemUrlOpener, which
 * decides whether a link may be opened and hands it to the operating system. The opener takes a
 * delegate in place of the real process start, so the tests can inspect the ProcessStartInfo and
 * launch nothing. Refusals and failed starts return false and leave a log entry.
 */
using System.Diagnostics;
using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Tests.Services;

public class PushAndLinkTests
{
    [Fact]
    public async Task TheLocalPushServiceRaisesOnlyWhatATestRaises()
    {
        var push = new LocalPushService();
        var tokens = new List<string>();
        var senders = new List<string>();
        push.TokenReceived += (_, token) => tokens.Add(token);
        push.MessageReceived += (_, from) => senders.Add(from);

        push.RaiseTokenReceived("token-1");
        push.RaiseMessageReceived("news@tarnholm");

        Assert.Equal(["token-1"], tokens);
        Assert.Equal(["news@tarnholm"], senders);
        Assert.True(push.NotificationPermissionGranted);
        // Permission counts as granted from the outset, so the request completes with true and no
        // prompt.
        Assert.True(await push.RequestNotificationPermissionAsync());
    }

    /// <summary>
    /// Spaces, quotes and line breaks are percent-encoded (%20, %22, %0A), while characters that
    /// are legal in a link, such as ";" and "~", stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://tarnholm.example/", "https://tarnholm.example/")]
    [InlineData("http://tarnholm.example/a b", "http://tarnholm.example/a%20b")]
    [InlineData("https://x.example/?q=1;rm -rf ~&y=\"2\"", "https://x.example/?q=1;rm%20-rf%20~&y=%222%22")]
    [InlineData("mailto:support@tarnholm.example?subject=Hi there&body=OS: Linux\nModel: X", "mailto:support@tarnholm.example?subject=Hi%20there&body=OS:%20Linux%0AModel:%20X")]
    public void AnAcceptedLinkIsHandedOverAsOneEscapedArgument(string url, string expected)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(new MemoryLog(), info =>
        {
            started.Add(info);
            return true;
        });

        Assert.True(opener.Open(url));

        var info = Assert.Single(started);
        // On Windows the link itself is the file name to start, so there is no argument list to
        // check.
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(expected, info.FileName);
            return;
        }

        // Without a shell and with the link as a single ArgumentList entry, a ";" or a quote in it
        // has no special meaning. Arguments must stay empty, because .NET does not allow it to be
        // combined with ArgumentList.
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Equal([expected], info.ArgumentList);
        Assert.Empty(info.Arguments);
    }

    /// <summary>
    /// Covers schemes that are not accepted, a file that is not a folder, text that is no absolute
    /// address, and an http address without a host.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/")]
    [InlineData("--help")]
    [InlineData("relative/path")]
    [InlineData("")]
    [InlineData("http:///no-host")]
    public void OtherAddressesAreRefusedWithoutStartingAnything(string url)
    {
        var log = new MemoryLog();
        var opener = new SystemUrlOpener(log, _ => throw new InvalidOperationException("must not start"));

        Assert.False(opener.Open(url));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void AnExistingFolderOpensButAFileOrAMissingFolderDoesNot()
    {
        var folder = Directory.CreateTempSubdirectory("tarnholm-open-").FullName;
        try
        {
            var file = Path.Combine(folder, "run.sh");
            // The file has to exist, so that its refusal below is about being a file and not about
            // being missing.
            File.WriteAllText(file, "echo hi");
            var started = new List<ProcessStartInfo>();
            var opener = new SystemUrlOpener(new MemoryLog(), info =>
            {
                started.Add(info);
                return true;
            });

            Assert.True(opener.Open(new Uri(folder).AbsoluteUri));
            Assert.False(opener.Open(new Uri(file).AbsoluteUri));
            Assert.False(opener.Open(new Uri(Path.Combine(folder, "missing")).AbsoluteUri));
            // Three links were tried and only the folder may have reached the starter.
            var info = Assert.Single(started);
            if (!OperatingSystem.IsWindows()) Assert.Equal([new Uri(folder).AbsoluteUri], info.ArgumentList);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AnOpenerThatFailsToStartIsReportedNotThrown()
    {
        var log = new MemoryLog();
        // Win32Exception is what Process.Start throws when the program is missing, as on a Linux
        // system without xdg-open.
        var opener = new SystemUrlOpener(log, _ => throw new System.ComponentModel.Win32Exception("no such program"));

        Assert.False(opener.Open("https://tarnholm.example/"));
        Assert.Contains(log.Entries, e => e.Message.Contains("no such program", StringComparison.Ordinal));
    }
}
