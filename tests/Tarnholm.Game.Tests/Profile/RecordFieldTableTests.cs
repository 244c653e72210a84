/*
 * Drives one table of record fields through the real store. Each row carries a key path, a change
 * and a damaged JSON value: one theory applies the change and follows it through store and reload,
 * the other applies all changes and then damages one field. A separate fact compares the table
 * with RecordFields.All, so a field added there without a row here fails. Values are compared as
 * JSON, through the same field and record writers the game uses.
 */
using System.Text.Json.Nodes;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>
/// Every stored field of the record, through the real store: written by its setter, stored at its key path,
/// reloaded equal; and damaged in the store, read as its default with one log line while the rest loads.
/// A new field of the record is one row here.
/// </summary>
public class RecordFieldTableTests
{
    // Key path, a change away from the new player's value, and a stored form the reader must mend.
    public static TheoryData<string, Action<DatabaseManager>, string> Fields => new()
    {
        { "userName", db => db.UserName = "Ayla", "42" },
        { "level/levelNumber", db => db.LevelNumber = 4, "\"four\"" },
        { "level/xp", db => db.Xp = 37, "true" },
        { "rank/rankNumber", db => db.RankNumber = 2, "2.5" },
        { "rank/cp", db => db.Cp = 140, "[140]" },
        { "gold", db => db.Gold = 12345, "\"lots\"" },
        { "gem", db => db.Gem = 9, "1e12" },
        { "energy", db => db.Energy = 3, "\"full\"" },
        { "lastTime", db => db.LastTime = new DateTime(2024, 3, 5, 21, 7, 9), "\"yesterday\"" },
        { "dailyRewards", db => db.DailyRewards = new DateTime(2024, 12, 31, 23, 59, 59), "17" },
        { "items", db => db.ItemCountSet(23, 5), "\"many\"" },
        { "weeklyRewards/lastDate", db => db.WeeklyRewardsDate = new DateTime(2025, 1, 2, 3, 4, 5), "false" },
        { "weeklyRewards/days", db => db.WeeklyRewardsDays = [true, true, false, false, false, false, false], "{\"monday\":true}" },
        { "inventory/weapons", db => db.Weapons = [3, -1, -1, -1, -1, 7], "[99,-1,-1,-1,-1,-1]" },
        { "usedPromo", db => db.SetUsedPromo("SPRING"), "\"SPRING\"" },
        { "history", db => db.History = [HistoryTests.Entry(1), HistoryTests.Entry(2)], "{\"battles\":2}" },
        { "practiceDone", db => db.PracticeDone = true, "\"yes\"" },
    };

    [Fact]
    public void The_table_names_every_stored_field_once()
    {
        // Sorting both sides makes row order irrelevant, while a missing, unknown or duplicate
        // path still breaks the equality.
        var tested = Fields.Select(row => (string)row[0]).Order(StringComparer.Ordinal);
        var stored = RecordFields.All.Select(f => f.Path).Order(StringComparer.Ordinal);
        Assert.Equal(stored, tested);

        // A document with nothing in it reads as the record a new player starts with.
        var empty = RecordReader.ToUserData(RecordReader.Map(new JsonObject(), null), null);
        Assert.True(JsonNode.DeepEquals(RecordWriter.Document(new UserData()), RecordWriter.Document(empty)));
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_field_is_written_stored_and_reloaded_equal(string path, Action<DatabaseManager> change, string damaged)
    {
        // The shared table supplies three values per row, so the parameter must exist even though
        // this theory has no use for it.
        _ = damaged;
        var field = Field(path);
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        p.Run(() => change(p.Db));
        p.Settle();

        var written = field.ToJson(p.Db.UserData);
        // Guards the test itself: a change that set the default, such as gold to 100, would pass
        // the store check below without proving that anything was written.
        Assert.False(JsonNode.DeepEquals(field.ToJson(new UserData()), written), $"the change of {path} leaves the new player's value");
        Assert.True(JsonNode.DeepEquals(written, p.Stored(path)), $"{path} is stored as {p.Stored(path)?.ToJsonString()}");

        // The whole record as it was, by the field write and again by the whole-record write.
        var before = RecordWriter.Document(p.Db.UserData);
        Assert.True(p.Await(() => p.Db.LoadUserData()));
        Assert.True(JsonNode.DeepEquals(before, RecordWriter.Document(p.Db.UserData)));

        // The empty change alters no value but still writes the record, so a difference in the
        // stored document could come only from the whole-record write.
        p.Run(() => p.Db.UpdateRecord(_ => { }));
        p.Settle();
        Assert.True(JsonNode.DeepEquals(before, p.StoredRecord()));
        Assert.True(p.Await(() => p.Db.LoadUserData()));
        Assert.True(JsonNode.DeepEquals(written, field.ToJson(p.Db.UserData)));
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_damaged_field_reads_as_its_default_with_one_log_line(string path, Action<DatabaseManager> change, string damaged)
    {
        _ = change;
        var field = Field(path);
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        // Every field is moved off its default first. Otherwise a reader that threw away the whole
        // record over one bad field would look the same as one that mends just that field.
        p.Run(() =>
        {
            foreach (var row in Fields)
            {
                ((Action<DatabaseManager>)row[1])(p.Db);
            }
        });
        p.Settle();
        var before = RecordWriter.Document(p.Db.UserData);
        var document = p.StoredRecord()!.AsObject();
        // Replaces the last key inside its parent object: for "rank/cp" the parent is the "rank"
        // object and its "cp" becomes [140].
        Parent(document, field.Keys)[field.Keys[^1]] = JsonNode.Parse(damaged);
        p.StoreDocument(document.ToJsonString());
        // Cleared after the set-up, so the single entry expected below can come only from the load
        // that follows.
        p.Log.Clear();

        Assert.True(p.Await(() => p.Db.LoadUserData()));

        Assert.True(JsonNode.DeepEquals(field.ToJson(new UserData()), field.ToJson(p.Db.UserData)), $"{path} read as {field.ToJson(p.Db.UserData)?.ToJsonString()}");
        // Anything above or below Info counts, so a second warning or an added error fails the
        // test too.
        var warning = Assert.Single(p.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        foreach (var other in RecordFields.All.Where(f => f != field))
        {
            // With "gem" damaged, for example, gold must still read 12345, the value its row set.
            Assert.True(JsonNode.DeepEquals(Walk(before, other.Keys), other.ToJson(p.Db.UserData)), $"{other.Path} changed");
        }
    }

    /// <summary>
    /// Single throws on an unknown or repeated path, so a mistyped row fails at once.
    /// </summary>
    private static RecordField Field(string path) => RecordFields.All.Single(f => f.Path == path);

    private static JsonObject Parent(JsonObject document, string[] keys)
    {
        var parent = document;
        // A path of one key leaves nothing to walk, and the document itself is the parent. A
        // missing object on the way throws, so the nested objects must already be stored.
        foreach (var key in keys[..^1])
        {
            parent = parent[key]!.AsObject();
        }

        return parent;
    }

    /// <summary>
    /// Only the last key may be absent, which gives null.
    /// </summary>
    private static JsonNode? Walk(JsonObject document, string[] keys) => Parent(document, keys)[keys[^1]];
}
