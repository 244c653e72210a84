using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnholm.Platform.Cloud;

/// <summary>What a journal entry asks the server to do.</summary>
internal enum JournalOperation
{
    Set,
    SignOut,
}

/// <summary>
/// One change waiting for the server. <see cref="IdempotencyKey"/> goes with every attempt, so the
/// server applies it once however often it is sent. <see cref="Owner"/> is the account it was issued
/// for; the session token itself never goes into the journal, it is looked up when the entry is sent.
/// </summary>
internal sealed record JournalEntry(
    long Sequence, JournalOperation Operation, string IdempotencyKey, string Owner, string[] Path, string? ValueJson)
{
    /// <summary>The session token a line written by an older game carried in the clear; null for every new line.</summary>
    public string? PlainToken { get; init; }
}

/// <summary>
/// The client's durable list of unacknowledged changes: JSON lines appended and flushed to disk before
/// a change is sent, an acknowledgement line after the server took it. A torn last line (a crash while
/// appending) is ignored. When nothing is waiting the file is emptied.
/// </summary>
internal sealed class CloudJournal : IDisposable
{
    private readonly FileStream stream;
    private readonly HashSet<long> waiting = [];
    private readonly Lock gate = new();
    private long lastSequence;

    private CloudJournal(FileStream stream, IReadOnlyList<JournalEntry> pending, long lastSequence)
    {
        this.stream = stream;
        Pending = pending;
        this.lastSequence = lastSequence;
        foreach (var entry in pending)
        {
            waiting.Add(entry.Sequence);
        }
    }

    /// <summary>Entries found unacknowledged when the journal was opened, oldest first.</summary>
    public IReadOnlyList<JournalEntry> Pending { get; }

    public int WaitingCount
    {
        get
        {
            lock (gate)
            {
                return waiting.Count;
            }
        }
    }

    public static CloudJournal Open(string file)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        var stream = new FileStream(file, options);
        try
        {
            Storage.AtomicFile.RestrictToOwner(file);
            DropTornTail(stream);
            var (pending, last) = Read(stream);
            stream.Seek(0, SeekOrigin.End);
            return new CloudJournal(stream, pending, last);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes a new entry and returns it with its sequence number. It always reaches the operating system,
    /// so a crash of the game keeps it; <paramref name="durable"/> also forces it to the disk, which is
    /// asked while the server cannot be reached (an entry sent at once is made durable by the server).
    /// </summary>
    public JournalEntry Append(JournalOperation operation, string owner, string[] path, string? valueJson, bool durable)
    {
        lock (gate)
        {
            var entry = new JournalEntry(++lastSequence, operation, Guid.NewGuid().ToString("N"), owner, path, valueJson);
            WriteLine(LineOf(entry), flushToDisk: durable);
            waiting.Add(entry.Sequence);
            return entry;
        }
    }

    /// <summary>
    /// Writes the waiting entries afresh, forced to disk, dropping whatever else the file held (acknowledged
    /// entries, and the session tokens an older game wrote into its lines).
    /// </summary>
    public void RewritePending()
    {
        lock (gate)
        {
            var left = Pending.Where(e => waiting.Contains(e.Sequence)).ToList();
            stream.SetLength(0);
            stream.Seek(0, SeekOrigin.Begin);
            var text = new StringBuilder();
            foreach (var entry in left)
            {
                text.Append(LineOf(entry)).Append('\n');
            }

            stream.Write(Encoding.UTF8.GetBytes(text.ToString()));
            stream.Flush(flushToDisk: true);
        }
    }

    private static string LineOf(JournalEntry entry) => new JsonObject
    {
        ["seq"] = entry.Sequence,
        ["op"] = entry.Operation == JournalOperation.Set ? "set" : "signOut",
        ["key"] = entry.IdempotencyKey,
        ["owner"] = entry.Owner,
        ["path"] = new JsonArray(entry.Path.Select(k => (JsonNode?)k).ToArray()),
        ["value"] = entry.ValueJson is null ? null : JsonNode.Parse(entry.ValueJson),
    }.ToJsonString();

    /// <summary>
    /// Marks an entry done (acknowledged, or refused for good). The line need not reach the disk at
    /// once: if it is lost, the entry is sent again under its key and the server answers it as done.
    /// </summary>
    public void Complete(long sequence)
    {
        lock (gate)
        {
            if (!waiting.Remove(sequence))
            {
                return;
            }

            if (waiting.Count == 0)
            {
                // Not forced to disk either: should the emptying be lost, the entries go again and are answered as done.
                stream.SetLength(0);
            }
            else
            {
                WriteLine($"{{\"ack\":{sequence}}}", flushToDisk: false);
            }
        }
    }

    /// <summary>Forces every entry written so far to the disk: from now on they wait for the server there.</summary>
    public void Sync()
    {
        lock (gate)
        {
            stream.Flush(flushToDisk: true);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream.Dispose();
        }
    }

    private void WriteLine(string line, bool flushToDisk)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        stream.Write(bytes);
        stream.Flush(flushToDisk);
    }

    // A line cut short by a crash is cut off, so the next entry starts on a line of its own.
    private static void DropTornTail(FileStream stream)
    {
        var length = stream.Length;
        var end = length;
        var one = new byte[1];
        while (end > 0)
        {
            stream.Seek(end - 1, SeekOrigin.Begin);
            stream.ReadExactly(one);
            if (one[0] == (byte)'\n')
            {
                break;
            }

            end--;
        }

        if (end != length)
        {
            stream.SetLength(end);
            stream.Flush(flushToDisk: true);
        }

        stream.Seek(0, SeekOrigin.Begin);
    }

    private static (List<JournalEntry> Pending, long Last) Read(FileStream stream)
    {
        var entries = new SortedDictionary<long, JournalEntry>();
        long last = 0;
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
        while (reader.ReadLine() is { } line)
        {
            JsonNode? node;
            try
            {
                node = JsonNode.Parse(line);
            }
            catch (JsonException)
            {
                continue; // a line torn by a crash
            }

            if (node is not JsonObject obj)
            {
                continue;
            }

            if (obj["ack"] is JsonValue ack && ack.TryGetValue<long>(out var done))
            {
                entries.Remove(done);
                continue;
            }

            if (obj["seq"] is not JsonValue seqNode || !seqNode.TryGetValue<long>(out var seq)
                || obj["key"]?.GetValue<string>() is not { } key || obj["path"] is not JsonArray pathNode)
            {
                continue;
            }

            var operation = obj["op"]?.GetValue<string>() == "signOut" ? JournalOperation.SignOut : JournalOperation.Set;
            var path = pathNode.Select(k => k?.GetValue<string>() ?? string.Empty).ToArray();
            var plainToken = obj["token"]?.GetValue<string>();
            // A line from an older game names no owner; a write's path does ("users", id, ...).
            var owner = obj["owner"]?.GetValue<string>() ?? (operation == JournalOperation.Set && path.Length > 1 ? path[1] : string.Empty);
            entries[seq] = new JournalEntry(seq, operation, key, owner, path, obj["value"]?.ToJsonString()) { PlainToken = plainToken };
            last = Math.Max(last, seq);
        }

        return ([.. entries.Values], last);
    }
}
