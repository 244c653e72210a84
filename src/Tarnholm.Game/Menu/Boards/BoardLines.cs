using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Game.Battle;

namespace Tarnholm.Game.Menu.Boards;

/// <summary>The lines of a board as the server answers them, and the player's own best battles as this computer keeps them.</summary>
public static class BoardLines
{
    public static string RankName(int rank) => Tuning.Progression.RankNames[Math.Clamp(rank, 0, Tuning.Progression.RankCount - 1)];

    public static string Standing(int rank, int cp) => RankName(rank) + "  ·  " + cp.ToString(CultureInfo.InvariantCulture) + " CP";

    /// <summary>"2:31 · King 1,820": how fast the black King fell, and the white King's health left.</summary>
    public static string DailyFigures(double seconds, float health) =>
        BattleTopBar.Clock(seconds) + "  ·  King " + ((int)MathF.Ceiling(health)).ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The caller's place on a day's board answer, of its total; null when the caller has none or it cannot be read.</summary>
    public static (long Place, long Total)? Place(string json)
    {
        try
        {
            var board = JsonNode.Parse(json)!;
            return board["me"] is { } me ? (me["place"]!.GetValue<long>(), board["total"]!.GetValue<long>()) : null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The ladder's entries of a server answer; null when it cannot be read.</summary>
    public static List<BoardRow>? Ladder(string json) => Entries(json, e =>
        Standing(e["rank"]!.GetValue<int>(), e["cp"]!.GetValue<int>()));

    /// <summary>A day's board's entries of a server answer; null when it cannot be read.</summary>
    public static List<BoardRow>? Daily(string json) => Entries(json, e =>
        DailyFigures(e["seconds"]!.GetValue<double>(), e["whiteKingHealth"]!.GetValue<float>()));

    private static List<BoardRow>? Entries(string json, Func<JsonNode, string> figures)
    {
        try
        {
            var rows = new List<BoardRow>();
            foreach (var e in JsonNode.Parse(json)!["entries"]!.AsArray())
            {
                rows.Add(new BoardRow(e!["place"]!.GetValue<long>(), e["name"]!.GetValue<string>(), figures(e), e["you"]!.GetValue<bool>(), e["battle"]!.GetValue<long>()));
            }

            return rows;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The player's own best battles, from the record's history: the wins, most CP first, then the quickest, then the
    /// newest; each with its replay where one is kept.
    /// </summary>
    public static List<BoardRow> LocalBest(IReadOnlyList<BattleHistoryEntry> history, Func<string, bool> kept)
    {
        var wins = history.Where(e => e.Won && e.Mode != BattleHistoryEntry.Practice)
            .OrderByDescending(e => e.CpChange).ThenBy(e => e.Seconds).ThenByDescending(e => e.Date)
            .Take(Tuning.Boards.LocalBest).ToList();
        var rows = new List<BoardRow>(wins.Count);
        for (var i = 0; i < wins.Count; i++)
        {
            var e = wins[i];
            rows.Add(new BoardRow(
                i + 1,
                e.Date.ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture),
                GameUI.WinText(e.CpChange) + "  ·  " + BattleTopBar.Clock(e.Seconds),
                false,
                LocalReplay: e.Replay is { } name && kept(name) ? name : null));
        }

        return rows;
    }
}
