using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Cloud;

/// <summary>What a journal entry asks the server to do.</summary>
internal enum JournalOperation
{
    Set,
    SignOut,

    /// <summary>One of the meta-game's actions, applied by the server's rules to the record at the path.</summary>
    Action,

    /// <summary>A finished battle's replay, submitted under its ticket: {"ticket":id,"replay":base64}.</summary>
    Battle,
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

    /// <summary>
    /// Opens the journal, making it if there is none. A line that is not a whole entry of the journal (torn by a
    /// crash, or of the wrong shape) is skipped and logged, and the rest is kept. Something under the journal's name
    /// that cannot be opened as a journal file (a folder, a FIFO, a file the game may not read) is moved aside, as
    /// damaged preferences are, and an empty journal started: what it held is lost, but server mode stays open.
    /// </summary>
    public static CloudJournal Open(string file, ILog? log = null)
    {
        var kind = Storage.BoundedFile.KindOf(file);
        if (kind is Storage.FileKind.Directory or Storage.FileKind.Other)
        {
            MoveAside(file, kind == Storage.FileKind.Directory ? "is a folder" : "is not a regular file", log);
        }

        try
        {
            return OpenFile(file, log);
        }
        catch (Exception ex) when ((ex is IOException && !InUse(ex)) || ex is UnauthorizedAccessException)
        {
            MoveAside(file, $"cannot be read ({ex.Message})", log);
            return OpenFile(file, log);
        }
    }

    // Another running game holds the journal: it is that game's, whole and in use, and is left alone.
    private static bool InUse(Exception ex) => ex.HResult is WouldBlock or SharingViolation;

    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    /// <summary>Lines skipped when the journal was opened, for not being whole entries.</summary>
    public int SkippedLines { get; private init; }

    /// <summary>
    /// The rule for idempotency keys, as the server reads them: 1 to 100 visible ASCII characters. Every key the
    /// game makes is one; a line holding another cannot be sent and is skipped.
    /// </summary>
    public static bool IsValidKey(string key)
    {
        if (key.Length is 0 or > MaximumKeyLength)
        {
            return false;
        }

        foreach (var c in key)
        {
            if (c is < '!' or > '~')
            {
                return false;
            }
        }

        return true;
    }

    private const int MaximumKeyLength = 100;

    private static CloudJournal OpenFile(string file, ILog? log)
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
            if (!stream.CanSeek)
            {
                throw new IOException("it is not a regular file");
            }

            Storage.AtomicFile.RestrictToOwner(file);
            DropTornTail(stream);
            var (pending, last, skipped) = Read(stream, log);
            stream.Seek(0, SeekOrigin.End);
            return new CloudJournal(stream, pending, last) { SkippedLines = skipped };
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static void MoveAside(string file, string why, ILog? log)
    {
        var aside = Storage.AtomicFile.MoveAside(file);
        if (aside is null)
        {
            log?.Error($"The cloud journal {file} {why} and could not be moved aside.");
            throw new IOException($"The cloud journal {file} {why} and could not be moved aside.");
        }

        log?.Warn($"The cloud journal {file} {why}; moved to {aside} and a new one started. Changes it held are not sent.");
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
        ["op"] = entry.Operation switch
        {
            JournalOperation.Set => "set",
            JournalOperation.Action => "action",
            JournalOperation.Battle => "battle",
            _ => "signOut",
        },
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

    private static (List<JournalEntry> Pending, long Last, int Skipped) Read(FileStream stream, ILog? log)
    {
        var entries = new SortedDictionary<long, JournalEntry>();
        long last = 0;
        var number = 0;
        var skipped = 0;
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }

            var problem = ReadLine(line, entries, ref last);
            if (problem is not null)
            {
                // Never the line itself: it may hold record values or a session token an older game wrote.
                skipped++;
                log?.Warn($"Cloud journal: line {number} {problem} and was skipped.");
            }
        }

        return ([.. entries.Values], last, skipped);
    }

    // Takes one line into the entries; returns what is wrong with it, or null.
    private static string? ReadLine(string line, SortedDictionary<long, JournalEntry> entries, ref long last)
    {
        JsonObject? obj;
        try
        {
            obj = JsonNode.Parse(line) as JsonObject;
        }
        catch (JsonException)
        {
            return "is not JSON (torn by a crash?)";
        }

        if (obj is null)
        {
            return "is not an entry";
        }

        if (obj.ContainsKey("ack"))
        {
            if (!TryLong(obj["ack"], out var done))
            {
                return "has an unreadable acknowledgement";
            }

            entries.Remove(done);
            return null;
        }

        if (!TryLong(obj["seq"], out var seq) || seq < 1)
        {
            return "has no readable sequence number";
        }

        if (!TryString(obj["key"], out var key) || !IsValidKey(key))
        {
            return "has no idempotency key the server can take";
        }

        if (obj["path"] is not JsonArray pathNode)
        {
            return "has no path";
        }

        var path = new string[pathNode.Count];
        for (var i = 0; i < path.Length; i++)
        {
            if (!TryString(pathNode[i], out path[i]))
            {
                return "has a path that is not all names";
            }
        }

        if (!TryOptionalString(obj, "op", out var op) || !TryOptionalString(obj, "owner", out var owner)
            || !TryOptionalString(obj, "token", out var plainToken))
        {
            return "has a field of the wrong type";
        }

        if (op is not (null or "set" or "signOut" or "action" or "battle"))
        {
            return "asks for an unknown operation";
        }

        var operation = op switch
        {
            "signOut" => JournalOperation.SignOut,
            "action" => JournalOperation.Action,
            "battle" => JournalOperation.Battle,
            _ => JournalOperation.Set,
        };
        if (operation == JournalOperation.Action && obj["value"] is not JsonObject)
        {
            return "names an action that is not an object";
        }

        if (operation == JournalOperation.Battle && !BattleSubmission.TryRead(obj["value"], out _, out _))
        {
            return "holds a battle that is not a ticket and a replay";
        }

        // A line from an older game names no owner; a write's path does ("users", id, ...).
        owner ??= operation == JournalOperation.Set && path.Length > 1 ? path[1] : string.Empty;
        entries[seq] = new JournalEntry(seq, operation, key, owner, path, obj["value"]?.ToJsonString()) { PlainToken = plainToken };
        last = Math.Max(last, seq);
        return null;
    }

    private static bool TryLong(JsonNode? node, out long value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    // A field that may be missing or null, but is a string where it is given.
    private static bool TryOptionalString(JsonObject obj, string name, out string? value)
    {
        value = null;
        if (obj[name] is null)
        {
            return true;
        }

        if (!TryString(obj[name], out var text))
        {
            return false;
        }

        value = text;
        return true;
    }

    private static bool TryString(JsonNode? node, out string value)
    {
        value = string.Empty;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue<string>(out var s))
        {
            value = s;
            return true;
        }

        return false;
    }
}

/// <summary>A battle's submission as the journal keeps it: its ticket and its replay file.</summary>
internal static class BattleSubmission
{
    public static string Json(long ticket, byte[] replay) =>
        new JsonObject { ["ticket"] = ticket, ["replay"] = Convert.ToBase64String(replay) }.ToJsonString();

    public static bool TryRead(JsonNode? value, out long ticket, out byte[] replay)
    {
        ticket = 0;
        replay = [];
        if (value is not JsonObject obj || obj["ticket"] is not JsonValue id || id.GetValueKind() != JsonValueKind.Number
            || !id.TryGetValue(out ticket) || ticket < 0 || obj["replay"] is not JsonValue file || !file.TryGetValue<string>(out var text))
        {
            return false;
        }

        try
        {
            replay = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return false;
        }

        return replay.Length > 0;
    }
}
