using System.Globalization;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>The replays folder: one file per finished battle, named by its date, the newest hundred kept.</summary>
public static class ReplayLibrary
{
    /// <summary>A file name that sorts by the battle's date, so the oldest are the first in ordinal order.</summary>
    public static string NameFor(ReplayFile file) => NameFor(file.Date, file.Mode, file.Seed);

    public static string NameFor(DateTime date, BattleMode mode, int seed) => ReplayFile.NameFor(date, mode, seed);

    /// <summary>Writes the battle to the world's replays folder and drops the oldest; the file's name, or null when not kept.</summary>
    public static string? Save(World world, ReplayFile file)
    {
        var services = world.Require<GameServices>(typeof(ReplayLibrary));
        // A game may keep no replays (no folder given it).
        if (services.Replays is not { } folder) return null;
        var name = NameFor(file);
        try
        {
            folder.Write(name, file.ToBytes());
            Prune(folder, Tuning.Replay.KeptReplays);
            return name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A replay is a keepsake: a full disk must not spoil the battle's result.
            services.Log.Error($"Replay not saved: {ex.Message}");
            return null;
        }
    }

    /// <summary>Deletes the oldest replays until <paramref name="keep"/> are left.</summary>
    public static void Prune(IFileFolder folder, int keep)
    {
        var names = new List<string>();
        foreach (var n in folder.Names())
        {
            if (n.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)) names.Add(n);
        }
        for (var i = 0; i < names.Count - keep; i++) folder.Delete(names[i]);
    }

    /// <summary>Reads a kept replay; a missing or unreadable one is refused with its reason.</summary>
    public static ReplayFile Load(IFileFolder folder, string name)
    {
        if (!FileFolderNames.IsValid(name)) throw new ReplayRefusedException("not a replay: the name is not a replay file's");
        byte[]? bytes;
        try
        {
            bytes = folder.Read(name);
        }
        catch (FileTooLargeException)
        {
            throw new ReplayRefusedException("not a replay: the file is far too large");
        }
        catch (NotARegularFileException ex)
        {
            throw new ReplayRefusedException($"not a replay: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"the replay file cannot be read: {ex.Message}");
        }
        return ReplayFile.Parse(bytes ?? throw new ReplayRefusedException("the replay file is no longer there"));
    }
}
