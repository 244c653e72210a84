/*
 * Checks that a journal of cloud operations carries its unfinished entries across closing, a torn
 * last line and reopening. The same file is opened three times: to fill it, to append after
 * simulated damage, and to check and drain it. Each journal is closed before the file is used
 * again, so the next one learns its entries from the file.
 */
using System.Text;
using Tarnholm.Platform.Cloud;

namespace Tarnholm.Platform.Tests.Cloud;

public class CloudJournalTests
{
    [Fact]
    public void ReopeningKeepsTheUnacknowledgedEntriesInOrderAndCutsOffALineTornByACrash()
    {
        using var temp = new TempFolder();
        var file = temp.File("cloud-journal.jsonl");
        string firstKey;
        using (var journal = CloudJournal.Open(file))
        {
            firstKey = journal.Append(JournalOperation.Set, "u", ["users", "u", "gold"], "100", durable: true).IdempotencyKey;
            var done = journal.Append(JournalOperation.Set, "u", ["users", "u", "gem"], "1", durable: true);
            journal.Append(JournalOperation.Set, "u", ["users", "u", "items"], "[0,1]", durable: false);
            journal.Append(JournalOperation.SignOut, "u", [], null, durable: true);
            journal.Complete(done.Sequence);
        }

        // The fragment stops inside a JSON string and has no newline, so an entry appended
        // straight after it would join the same broken line.
        File.AppendAllText(file, "{\"seq\":9,\"op\":\"set\",\"key\":\"x\",\"tok", Encoding.UTF8);

        using (var afterCrash = CloudJournal.Open(file))
        {
            afterCrash.Append(JournalOperation.Set, "u", ["users", "u", "xp"], "5", durable: true);
        }

        using var reopened = CloudJournal.Open(file);
        // The sign-out has an empty path, on which Path[^1] would throw, hence its own branch; gem
        // is absent because it was completed.
        Assert.Equal(
            ["gold:100", "items:[0,1]", "signOut:", "xp:5"],
            reopened.Pending.Select(e => e.Operation == JournalOperation.SignOut ? "signOut:" : $"{e.Path[^1]}:{e.ValueJson}"));
        Assert.Equal(firstKey, reopened.Pending[0].IdempotencyKey);
        Assert.Equal(4, reopened.WaitingCount);
        var next = reopened.Append(JournalOperation.Set, "u", ["users", "u", "level"], "2", durable: true);
        // Holds only while Pending leaves out the entry just appended, which is why next is
        // completed separately below.
        Assert.True(next.Sequence > reopened.Pending[^1].Sequence);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        foreach (var entry in reopened.Pending)
        {
            reopened.Complete(entry.Sequence);
        }

        reopened.Complete(next.Sequence);
        Assert.Equal(0, new FileInfo(file).Length);
    }
}
