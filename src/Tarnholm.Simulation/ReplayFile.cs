using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tarnholm.Simulation;

/// <summary>What kind of battle a replay is of.</summary>
public enum BattleMode
{
    Ranked = 0,
    Practice = 1,
    Demo = 2,

    /// <summary>The day's challenge: the day's seed, rank and modifier, the same for every player.</summary>
    Daily = 3,

    /// <summary>A battle against an easier computer, chosen from the menu: free, and it pays nothing.</summary>
    Training = 4,
}

/// <summary>One placement of a white piece: when (battle frame and phase of it), which kind, which cell.</summary>
public readonly record struct ReplayPlacement(int Frame, TickPhase Phase, int Kind, int Cell);

/// <summary>
/// A piece a lesson of the guided practice put on the board for free, to show what it teaches: when (battle frame
/// and phase of it, and after how many of the white placements), which side, which kind, which cell.
/// </summary>
public readonly record struct ReplayStaged(int Frame, TickPhase Phase, int After, PieceColor Color, int Kind, int Cell);

/// <summary>A moment of a battle: its frame and the phase of the frame.</summary>
public readonly record struct ReplayMoment(int Frame, TickPhase Phase);

/// <summary>A run of frames the battle stood paused (they still count as frames).</summary>
public readonly record struct ReplayPause(int Frame, int Frames);

/// <summary>How the battle ended: the figures of the <c>battle:</c> line.</summary>
public readonly record struct ReplayOutcome(string Winner, int Frames, int Pieces, int Kills, int Promotions)
{
    public double GameSeconds(int pausedFrames) => (Frames - pausedFrames) * (double)BattleTuning.TickSeconds;
}

/// <summary>A file that cannot be replayed here, with the reason the player and the command line are shown.</summary>
public sealed class ReplayRefusedException(string reason, int exitCode = 2) : Exception(reason)
{
    public string Reason => Message;

    public int ExitCode { get; } = exitCode;
}

/// <summary>
/// A recorded battle: the seed and the player's rank it was fought at, every white placement with its frame,
/// the pauses, the outcome and a state hash for every game second. It is a short text file ending in a checksum
/// of everything before it, so a damaged, cut-short or edited file is refused before anything is replayed.
/// <para>
/// The checksum can be made again by anyone, and neither a ranked or demo mode nor a pause with no placement after
/// it changes how the battle goes, so the file keeps its state hashes sealed with them (format 2): each is kept as a digest
/// of the mode, the pauses, its place in the trail and the hash itself. Only the battle fought again gives the
/// hashes to seal, so a file whose mode or pauses were edited no longer agrees with its own battle. A file of
/// format 1 keeps them plain and is held to what its own lines can show (pauses inside the battle, a release of
/// the AI only in practice).
/// </para>
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "tarnholm-replay";

    /// <summary>The format written; format 1 (plain state hashes) is still read.</summary>
    public const int FormatVersion = 2;
    public const int PlainHashesFormat = 1;
    public const string Extension = ".replay";

    /// <summary>
    /// The name a game keeps a battle's file under: its date, mode and seed, so names sort by date. A server that
    /// pays a battle names the same file in its history entry.
    /// </summary>
    public static string NameFor(DateTime date, BattleMode mode, int seed) => string.Create(CultureInfo.InvariantCulture,
        $"{date:yyyyMMdd-HHmmss}-{ModeName(mode)}-{(uint)seed:x8}{Extension}");

    private const int HashesPerLine = 16;

    /// <summary>The most a replay file may hold; a battle's file is a few KB.</summary>
    public const int MaxBytes = 1 << 20;

    public required string GameVersion { get; init; }
    public required string Rules { get; init; }
    public BattleMode Mode { get; init; }
    public DateTime Date { get; init; }
    public int Seed { get; init; }
    public int Rank { get; init; }

    /// <summary>The player's CP when the battle began (only for showing the rank change again).</summary>
    public int Cp { get; init; }

    /// <summary>The training level of a training battle (1 and up); 0 in every other battle.</summary>
    public int TrainingLevel { get; init; }

    /// <summary>What changed the battle's numbers; none for every battle but the daily challenge (and every older file).</summary>
    public BattleModifier Modifier { get; init; }

    public List<ReplayPlacement> Placements { get; init; } = [];
    public List<ReplayPause> Pauses { get; init; } = [];

    /// <summary>The pieces the practice's lessons put on the board; none in every other battle (and every older file).</summary>
    public List<ReplayStaged> Staged { get; init; } = [];

    /// <summary>In the guided practice, when the guide let the AI start building; null in every other battle.</summary>
    public ReplayMoment? AiRelease { get; init; }
    public ReplayOutcome Outcome { get; init; }

    /// <summary>The state hash after every 60 game steps, then one of the final frame (sealed when <see cref="HashesSealed"/>).</summary>
    public List<uint> Hashes { get; init; } = [];

    /// <summary>The format the file was read in, or is to be written in.</summary>
    public int Format { get; init; } = FormatVersion;

    /// <summary>
    /// Whether <see cref="Hashes"/> hold the sealed form (a file read in format 2) rather than the state hashes
    /// themselves (a battle just recorded, or a file of format 1).
    /// </summary>
    public bool HashesSealed { get; init; }

    /// <summary>Whether <paramref name="made"/>, the state hash a battle fought again made at <paramref name="index"/>, is the file's.</summary>
    public bool HashAgrees(int index, uint made) =>
        index < Hashes.Count && Hashes[index] == (HashesSealed ? Seal(SealKey(), index, made) : made);

    private byte[]? sealKey;

    // What the seal binds: the battle's mode and every pause (a format-2 file's own lines). A file read is never
    // changed, so its key is kept for the replay's comparisons.
    private byte[] SealKey()
    {
        if (sealKey is not null) return sealKey;
        var key = MakeSealKey();
        if (HashesSealed) sealKey = key;
        return key;
    }

    private byte[] MakeSealKey()
    {
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder("tarnholm-replay-seal\n");
        s.Append(c, $"mode {ModeName(Mode)}\n");
        // Only a modified battle adds its line, so the files of every other battle keep the seal they always had.
        if (Modifier != BattleModifier.None) s.Append(c, $"modifier {BattleModifiers.Name(Modifier)}\n");
        foreach (var p in Pauses) s.Append(c, $"z {p.Frame} {p.Frames}\n");
        return SHA256.HashData(Encoding.UTF8.GetBytes(s.ToString()));
    }

    private static uint Seal(byte[] key, int index, uint hash)
    {
        Span<byte> input = stackalloc byte[40];
        key.CopyTo(input);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(input[32..], index);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(input[36..], hash);
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(input, digest);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(digest);
    }

    public int PausedFrames => (int)PausedFramesOf(Pauses);

    private static long PausedFramesOf(List<ReplayPause> pauses)
    {
        var n = 0L;
        foreach (var p in pauses) n += p.Frames;
        return n;
    }

    public byte[] ToBytes()
    {
        var s = new StringBuilder(512 + Placements.Count * 16 + Hashes.Count * 9);
        var c = CultureInfo.InvariantCulture;
        if (Format is not (PlainHashesFormat or FormatVersion)) throw new InvalidOperationException($"replay format {Format} cannot be written");
        s.Append(c, $"{Magic} {Format}\n");
        s.Append(c, $"game {GameVersion}\n");
        s.Append(c, $"rules {Rules}\n");
        s.Append(c, $"mode {ModeName(Mode)}\n");
        s.Append(c, $"date {Date.ToString("yyyy-MM-dd'T'HH:mm:ss", c)}\n");
        s.Append(c, $"seed {Seed}\n");
        s.Append(c, $"rank {Rank} {Cp}\n");
        if ((Mode == BattleMode.Training) != (TrainingLevel > 0)) throw new InvalidOperationException("a training battle, and only one, has a training level");
        if (Mode == BattleMode.Training) s.Append(c, $"level {TrainingLevel}\n");
        if (Modifier != BattleModifier.None) s.Append(c, $"modifier {BattleModifiers.Name(Modifier)}\n");
        foreach (var p in Placements) s.Append(c, $"p {p.Frame} {(int)p.Phase} {p.Kind} {p.Cell}\n");
        foreach (var p in Pauses) s.Append(c, $"z {p.Frame} {p.Frames}\n");
        foreach (var p in Staged) s.Append(c, $"s {p.Frame} {(int)p.Phase} {p.After} {(int)p.Color} {p.Kind} {p.Cell}\n");
        if (AiRelease is { } r) s.Append(c, $"r {r.Frame} {(int)r.Phase}\n");
        var o = Outcome;
        var key = SealKey();
        s.Append(c, $"end {o.Winner} {o.Frames} {o.Pieces} {o.Kills} {o.Promotions}\n");
        for (var i = 0; i < Hashes.Count; i += HashesPerLine)
        {
            s.Append('h');
            for (var j = i; j < Math.Min(Hashes.Count, i + HashesPerLine); j++) s.Append(' ').Append(Written(key, j).ToString("x8", c));
            s.Append('\n');
        }
        var body = Encoding.UTF8.GetBytes(s.ToString());
        var check = Encoding.UTF8.GetBytes($"check {Checksum(body)}\n");
        return [.. body, .. check];
    }

    // A hash as the file keeps it: sealed in format 2, as it is in format 1.
    private uint Written(byte[] key, int index) =>
        Format == PlainHashesFormat || HashesSealed ? Hashes[index] : Seal(key, index, Hashes[index]);

    /// <summary>Reads a replay; anything that is not a whole, unedited file of this format is refused with its reason.</summary>
    public static ReplayFile Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new ReplayRefusedException("not a replay: the file is far too large");
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayRefusedException("not a replay: the file is not text");
        }
        var firstEnd = text.IndexOf('\n');
        var first = firstEnd < 0 ? text : text[..firstEnd];
        var head = first.Split(' ');
        if (head.Length != 2 || head[0] != Magic) throw new ReplayRefusedException("not a replay: it does not start as one");
        if (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out var format))
            throw new ReplayRefusedException("damaged replay: its format version is unreadable");
        if (format is not (PlainHashesFormat or FormatVersion))
            throw new ReplayRefusedException($"replay format {format} is not supported: this game reads formats {PlainHashesFormat} and {FormatVersion}");

        if (!text.EndsWith('\n')) throw new ReplayRefusedException("damaged replay: the file is cut short");
        var checkAt = text.LastIndexOf("check ", StringComparison.Ordinal);
        if (checkAt < 0 || (checkAt > 0 && text[checkAt - 1] != '\n')) throw new ReplayRefusedException("damaged replay: the file is cut short");
        var body = Encoding.UTF8.GetBytes(text[..checkAt]);
        var stated = text[(checkAt + 6)..^1];
        if (!string.Equals(stated, Checksum(body), StringComparison.Ordinal))
            throw new ReplayRefusedException("damaged replay: its checksum does not match its content");

        return new Reader(text[..checkAt], format).Read();
    }

    public static string ModeName(BattleMode mode) => mode switch
    {
        BattleMode.Ranked => "ranked",
        BattleMode.Practice => "practice",
        BattleMode.Training => "training",
        BattleMode.Daily => "daily",
        _ => "demo",
    };

    private static string Checksum(byte[] body) => Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 16));

    /// <summary>Reads the checked body strictly: a well-formed checksum over a malformed body is still refused.</summary>
    private sealed class Reader(string body, int format)
    {
        private readonly string[] lines = body.Split('\n');
        private int at = 1;

        public ReplayFile Read()
        {
            var game = Value("game");
            var rules = Value("rules");
            var mode = Value("mode") switch
            {
                "ranked" => BattleMode.Ranked,
                "practice" => BattleMode.Practice,
                "demo" => BattleMode.Demo,
                "training" => BattleMode.Training,
                "daily" => BattleMode.Daily,
                _ => throw Bad("an unknown battle mode"),
            };
            if (!DateTime.TryParseExact(Value("date"), "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                throw Bad("an unreadable date");
            var seed = Ints("seed", 1)[0];
            var rank = Ints("rank", 2);
            // Only a training battle names its level, and it must be one this game has.
            var level = 0;
            if (mode == BattleMode.Training)
            {
                level = Ints("level", 1)[0];
                if (level < 1 || level > BattleRuleSet.Standard.Ai.TrainingLevels()) { at--; throw Bad("a training level this game does not have"); }
            }
            var modifier = BattleModifier.None;
            if (at < lines.Length && lines[at].StartsWith("modifier ", StringComparison.Ordinal))
            {
                // "none" is never written: a file that names it was not written by the game.
                if (!BattleModifiers.TryParse(Value("modifier"), out modifier) || modifier == BattleModifier.None)
                {
                    at--;
                    throw Bad("an unknown modifier");
                }
            }
            var placements = new List<ReplayPlacement>();
            var pauses = new List<ReplayPause>();
            var lastFrame = 0;
            while (at < lines.Length && (lines[at].StartsWith("p ", StringComparison.Ordinal) || lines[at].StartsWith("z ", StringComparison.Ordinal)))
            {
                if (lines[at][0] == 'p')
                {
                    var v = Ints("p", 4);
                    if (v[0] < lastFrame || v[0] < 1) throw Bad("placements out of order");
                    if (v[1] is < 1 or > 4 || v[2] is < 0 or > 4 || v[3] is < 0 or >= BattleTuning.Board.CellCount) throw Bad("a placement off the board");
                    lastFrame = v[0];
                    placements.Add(new ReplayPlacement(v[0], (TickPhase)v[1], v[2], v[3]));
                }
                else
                {
                    var v = Ints("z", 2);
                    if (v[0] < 1 || v[1] < 1) throw Bad("a pause of no length");
                    if (pauses.Count > 0 && v[0] < (long)pauses[^1].Frame + pauses[^1].Frames) throw Bad("pauses out of order");
                    pauses.Add(new ReplayPause(v[0], v[1]));
                }
            }
            var staged = new List<ReplayStaged>();
            while (at < lines.Length && lines[at].StartsWith("s ", StringComparison.Ordinal))
            {
                var v = Ints("s", 6);
                if (v[0] < 1 || v[2] < 0 || v[2] > placements.Count || (staged.Count > 0 && (v[0] < staged[^1].Frame || v[2] < staged[^1].After)))
                    throw Bad("staged pieces out of order");
                if (v[1] is < 1 or > 4 || v[3] is < 0 or > 1 || v[4] is < 0 or > 4 || v[5] is < 0 or >= BattleTuning.Board.CellCount) throw Bad("a staged piece off the board");
                // Only the guided practice's lessons put pieces on the board for free.
                if (mode != BattleMode.Practice) { at--; throw Bad("a staged piece outside a practice battle"); }
                lastFrame = Math.Max(lastFrame, v[0]);
                staged.Add(new ReplayStaged(v[0], (TickPhase)v[1], v[2], (PieceColor)v[3], v[4], v[5]));
            }
            ReplayMoment? release = null;
            if (at < lines.Length && lines[at].StartsWith("r ", StringComparison.Ordinal))
            {
                var v = Ints("r", 2);
                if (v[0] < 1 || v[1] is < 1 or > 4) throw Bad("an unreadable moment");
                // Only the guided practice holds the AI back until its guide lets it build.
                if (mode != BattleMode.Practice) { at--; throw Bad("a release of the AI outside a practice battle"); }
                release = new ReplayMoment(v[0], (TickPhase)v[1]);
            }
            var end = Fields("end", 6);
            if (end[1] is not ("white" or "black" or "none")) throw Bad("an unknown winner");
            var figures = new int[4];
            for (var i = 0; i < 4; i++)
            {
                if (!int.TryParse(end[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out figures[i])) throw Bad("an unreadable outcome");
            }
            if (figures[0] < lastFrame) throw Bad("a placement after the end");
            // A pause still open when the battle ended is closed after its last frame.
            if (pauses.Count > 0 && (long)pauses[^1].Frame + pauses[^1].Frames > figures[0] + 1L) throw Bad("a pause after the end");
            var hashes = new List<uint>();
            while (at < lines.Length && lines[at].StartsWith("h ", StringComparison.Ordinal))
            {
                var parts = lines[at++].Split(' ');
                for (var i = 1; i < parts.Length; i++)
                {
                    if (parts[i].Length != 8 || !uint.TryParse(parts[i], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var h))
                        throw Bad("an unreadable state hash");
                    hashes.Add(h);
                }
            }
            if (at != lines.Length - 1 || lines[at].Length != 0) throw Bad("unexpected lines");
            if (hashes.Count == 0) throw Bad("no state hashes");
            // One hash every so many game steps and one of the last frame: an end the hashes do not reach is not
            // this battle's, and replaying up to it would only run on where nothing can be checked.
            var steps = figures[0] - (long)PausedFramesOf(pauses);
            if (steps < 0 || steps / BattleRecording.TicksPerHash + 1 != hashes.Count)
                throw new ReplayRefusedException($"damaged replay: its end at frame {figures[0]} does not agree with its {hashes.Count} state hashes");
            return new ReplayFile
            {
                GameVersion = game,
                Rules = rules,
                Mode = mode,
                Date = date,
                Seed = seed,
                Rank = rank[0],
                Cp = rank[1],
                TrainingLevel = level,
                Modifier = modifier,
                Placements = placements,
                Pauses = pauses,
                Staged = staged,
                AiRelease = release,
                Outcome = new ReplayOutcome(end[1], figures[0], figures[1], figures[2], figures[3]),
                Hashes = hashes,
                Format = format,
                HashesSealed = format != PlainHashesFormat,
            };
        }

        private ReplayRefusedException Bad(string what) =>
            new($"damaged replay: line {Math.Min(at, lines.Length - 1) + 1} has {what}");

        private string[] Fields(string key, int count)
        {
            if (at >= lines.Length) throw Bad($"no '{key}' line");
            var parts = lines[at].Split(' ');
            if (parts.Length != count || parts[0] != key) throw Bad($"no '{key}' line");
            at++;
            return parts;
        }

        private string Value(string key)
        {
            var parts = Fields(key, 2);
            if (parts[1].Length == 0) throw Bad($"an empty '{key}'");
            return parts[1];
        }

        private int[] Ints(string key, int count)
        {
            var parts = Fields(key, count + 1);
            var values = new int[count];
            for (var i = 0; i < count; i++)
            {
                if (!int.TryParse(parts[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                {
                    at--;
                    throw Bad($"an unreadable '{key}'");
                }
            }
            return values;
        }
    }
}
