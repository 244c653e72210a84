/*
 * Exercises DiskFileFolder.Read against names that hold something other than a small regular file,
 * and against the edge of its size limit. The theory puts one awkward entry on disk per case and
 * reads it under a timeout, while the fact covers a full-size file and a missing one. Both use a
 * 64-byte limit in a temporary folder.
 */
using System.Diagnostics;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Tests.Storage;

/// <summary>What the replays folder holds may not be what the game wrote: reading it never waits or reads without end.</summary>
public class DiskFileFolderReadTests
{
    [Theory]
    [InlineData("fifo", typeof(NotARegularFileException))]
    [InlineData("link to /dev/zero", typeof(NotARegularFileException))]
    [InlineData("folder", typeof(NotARegularFileException))]
    [InlineData("one byte too many", typeof(FileTooLargeException))]
    public async Task A_name_that_holds_no_small_regular_file_is_an_IOException_at_once(string what, Type expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var temp = new TempFolder();
        var folder = new DiskFileFolder(temp.Path, maxFileBytes: 64);
        var path = temp.File("x.replay");
        switch (what)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0, "mkfifo failed");
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "one byte too many":
                // 65 bytes is the smallest size over the limit of 64.
                File.WriteAllBytes(path, new byte[65]);
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // Opening a fifo with no writer can block, so the read runs on a pool thread and the wait
        // can give up after ten seconds. The resulting TimeoutException is not an IOException, so
        // a hang fails the test.
        var read = Task.Run(() => folder.Read("x.replay"));
        var error = await Assert.ThrowsAnyAsync<IOException>(() => read.WaitAsync(TimeSpan.FromSeconds(10)));
        // ThrowsAnyAsync accepts any subclass of IOException; this pins the exact type.
        Assert.IsType(expected, error);
    }

    [Fact]
    public void A_file_of_exactly_the_limit_and_a_missing_one_read_as_they_are()
    {
        using var temp = new TempFolder();
        var folder = new DiskFileFolder(temp.Path, maxFileBytes: 64);
        var content = Enumerable.Range(0, 64).Select(i => (byte)i).ToArray();
        folder.Write("x.replay", content);

        Assert.Equal(content, folder.Read("x.replay"));
        Assert.Null(folder.Read("y.replay"));
    }
}
