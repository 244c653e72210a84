/*
 * Tests how the player record is created, changed, saved and loaded by the DatabaseManager. Most
 * tests sign up in a ProfileWorld, act on the manager inside Run, and call Settle so that pending
 * writes reach the store before the stored JSON is read. Load tests replace the stored document
 * first and then await LoadUserData. Together they fix the rule that damaged fields are mended one
 * by one, while a document that is not an object fails the load and stays untouched. The last
 * tests cover the date text alone, without a world.
 */
using System.Text.Json.Nodes;
using Tarnholm.Game.Profile;

namespace Tarnholm.Game.Tests.Profile;

public class PlayerRecordTests
{
    [Fact]
    public void A_new_player_gets_the_default_record_in_memory_and_in_the_store()
    {
        using var p = new ProfileWorld();
        // Moving the clock off its start shows that lastTime is taken when the record is made:
        // 12:00:00 plus 90 seconds is stored as 12:01:30.
        p.Time.Advance(TimeSpan.FromSeconds(90));
        p.SignUpAndLoad();
        p.Settle();

        var r = p.Db.UserData;
        Assert.Equal(("Guest", 1, 0, 0, 0, 100, 0, 6), (r.userName, r.level.levelNumber, r.level.xp, r.rank.rankNumber, r.rank.cp, r.gold, r.gem, r.energy));
        Assert.All(r.items, c => Assert.Equal(0, c));
        Assert.Equal(24, r.items.Length);
        // A weapon slot holding -1 is empty, since 0 is a real item number.
        Assert.Equal([-1, -1, -1, -1, -1, -1], r.inventory.weapons);
        Assert.Equal(new bool[7], r.weeklyRewards.days);
        Assert.Equal(DateTime.MinValue, r.dailyRewards);
        Assert.Equal(DateTime.MinValue, r.weeklyRewards.lastDate);
        Assert.Equal(ProfileWorld.DeviceStart.AddSeconds(90), r.lastTime);
        Assert.Empty(r.usedPromo);

        var stored = p.StoredRecord()!;
        Assert.Equal("Guest", (string?)stored["userName"]);
        Assert.Equal(100, (int?)stored["gold"]);
        Assert.Equal("2025-06-01T12:01:30", (string?)stored["lastTime"]);
        Assert.Equal("0001-01-01T00:00:00", (string?)stored["dailyRewards"]);
        Assert.Equal(24, stored["items"]!.AsArray().Count);
        // The empty promo list is not stored as an array, so reading it back gives null while the
        // record in memory has an empty list.
        Assert.Null(stored["usedPromo"]);

        // The record just created is the one in use: one read, no second load behind it.
        Assert.Single(p.Log.Entries, e => e.Message == "UserData didn't loaded");
        Assert.DoesNotContain(p.Log.Entries, e => e.Message == "UserData Loaded");
    }

    /// <summary>
    /// Each row holds a name for the failure message, the change to make, the slash-separated path
    /// in the stored document and the JSON expected there. The LastTime row sets 500 milliseconds
    /// and expects them dropped, and the SetUsedPromo row calls twice to show that a code is added
    /// to the list, not put in place of the last one.
    /// </summary>
    public static TheoryData<string, Action<DatabaseManager>, string, string> Writes => new()
    {
        { "UserName", db => db.UserName = "Ayla", "userName", "\"Ayla\"" },
        { "LevelNumber", db => db.LevelNumber = 4, "level/levelNumber", "4" },
        { "Xp", db => db.Xp = 37, "level/xp", "37" },
        { "RankNumber", db => db.RankNumber = 2, "rank/rankNumber", "2" },
        { "Cp", db => db.Cp = 140, "rank/cp", "140" },
        { "Gold", db => db.Gold = 12345, "gold", "12345" },
        { "Gem", db => db.Gem = 9, "gem", "9" },
        { "Energy", db => db.Energy = 3, "energy", "3" },
        { "LastTime", db => db.LastTime = new DateTime(2024, 3, 5, 21, 7, 9, 500), "lastTime", "\"2024-03-05T21:07:09\"" },
        { "DailyRewards", db => db.DailyRewards = new DateTime(2024, 12, 31, 23, 59, 59), "dailyRewards", "\"2024-12-31T23:59:59\"" },
        { "WeeklyRewardsDate", db => db.WeeklyRewardsDate = new DateTime(2025, 1, 2, 3, 4, 5), "weeklyRewards/lastDate", "\"2025-01-02T03:04:05\"" },
        { "WeeklyRewardsDays", db => db.WeeklyRewardsDays = [true, true, false, false, false, false, false], "weeklyRewards/days", "[true,true,false,false,false,false,false]" },
        { "Items", db => db.Items = [5, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2], "items", "[5,0,0,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2]" },
        { "Weapons", db => db.Weapons = [3, -1, -1, -1, -1, 7], "inventory/weapons", "[3,-1,-1,-1,-1,7]" },
        { "ItemCountSet", db => db.ItemCountSet(7, 4), "items/7", "4" },
        { "SetUsedPromo", db => { db.SetUsedPromo("SPRING"); db.SetUsedPromo("WINTER"); }, "usedPromo", "[\"SPRING\",\"WINTER\"]" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_setter_writes_its_field_at_once(string name, Action<DatabaseManager> change, string path, string json)
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        p.Run(() => change(p.Db));
        p.Settle();

        // The values are compared as JSON structures, so spacing in the expected text does not
        // matter.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(json), p.Stored(path)), $"{name} wrote {p.Stored(path)?.ToJsonString()}");
    }

    /// <summary>
    /// The cap is level + 5: at level 1 a value of 20 becomes 6, at level 3 the value 8 just fits.
    /// There is no lower limit, so -2 is kept.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 6)]
    [InlineData(3, 8, 8)]
    [InlineData(1, 6, 6)]
    [InlineData(1, -2, -2)]
    public void Energy_never_goes_above_level_plus_five(int level, int set, int expected)
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        p.Run(() =>
        {
            // The level has to be set before the energy, because the cap is applied when energy is
            // written. In the other order 8 would be cut to 6 at level 1.
            p.Db.LevelNumber = level;
            p.Db.Energy = set;
        });
        p.Settle();

        Assert.Equal(expected, p.Db.Energy);
        Assert.Equal(expected, (int?)p.Stored("energy"));
    }

    [Fact]
    public void Equipping_and_taking_off_weapons_keeps_the_owned_counts()
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        // Item counts cover only what is not equipped. Equipping takes one from the count and
        // taking off gives it back, so a count and its equipped pieces together stay the same
        // throughout.
        p.Run(() =>
        {
            p.Db.ItemCountSet(3, 1);
            p.Db.ItemCountSet(5, 2);

            p.Db.WeaponSet(2, 5);
            Assert.Equal((5, 1, 1), (p.Db.WeaponGet(2), p.Db.ItemCountGet(5), p.Db.ItemCountGet(3)));

            // Replacing item 5 with item 3 puts item 5 back first.
            p.Db.WeaponSet(2, 3);
            Assert.Equal((3, 2, 0), (p.Db.WeaponGet(2), p.Db.ItemCountGet(5), p.Db.ItemCountGet(3)));

            // Taking off item 3 empties the slot and raises its count from 0 to 1; item 5 was
            // already returned by the swap and stays at 2.
            p.Db.WeaponClose(2, -1);
            Assert.Equal((-1, 2, 1), (p.Db.WeaponGet(2), p.Db.ItemCountGet(5), p.Db.ItemCountGet(3)));
        });
        p.Settle();

        Assert.Equal(-1, (int?)p.Stored("inventory/weapons/2"));
        Assert.Equal(1, (int?)p.Stored("items/3"));
        Assert.Equal(2, (int?)p.Stored("items/5"));
        // The slot held -1 before the first equip, and no item may be credited for that, item 0
        // included.
        Assert.Equal(0, (int?)p.Stored("items/0"));
    }

    [Fact]
    public void Slots_and_items_outside_the_catalogue_are_refused_without_a_crash()
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        p.Run(() =>
        {
            // Slots run from 0 to 5 and items from 0 to 23, so 6 and 24 are the first values past
            // the end and -1 is just below the start. Reading the count of item 24 gives 0.
            p.Db.WeaponSet(6, 1);
            p.Db.WeaponSet(0, 24);
            p.Db.ItemCountSet(-1, 3);
        });

        Assert.Equal([-1, -1, -1, -1, -1, -1], p.Db.UserData.inventory.weapons);
        Assert.Equal(0, p.Db.ItemCountGet(24));
        Assert.All(p.Db.UserData.items, c => Assert.Equal(0, c));
    }

    [Fact]
    public void A_stored_record_loads_as_written_and_nothing_is_written_back()
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        const string document = """
            {"userName":"Ayla","level":{"levelNumber":3,"xp":40},"rank":{"rankNumber":2,"cp":75},"gold":900,"gem":4,
             "energy":30,"lastTime":"2024-03-05T21:07:09","dailyRewards":"2024-03-04T08:00:00",
             "items":[1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,5],
             "weeklyRewards":{"lastDate":"2024-03-01T10:00:00","days":[true,false,false,false,false,false,false]},
             "inventory":{"weapons":[0,-1,-1,-1,-1,23]},"usedPromo":["SPRING"]}
            """;
        p.StoreDocument(document);

        Assert.True(p.Await(() => p.Db.LoadUserData()));
        // Settling before the comparison gives any unwanted write the time to land, so the
        // equality with the document below really shows that loading wrote nothing.
        p.Settle();

        var r = p.Db.UserData;
        Assert.Equal(("Ayla", 3, 40, 2, 75, 900, 4), (r.userName, r.level.levelNumber, r.level.xp, r.rank.rankNumber, r.rank.cp, r.gold, r.gem));
        Assert.Equal(30, r.energy); // above the cap: it applies at the next write, not at the load
        Assert.Equal(new DateTime(2024, 3, 5, 21, 7, 9), r.lastTime);
        Assert.Equal(new DateTime(2024, 3, 4, 8, 0, 0), r.dailyRewards);
        Assert.Equal(new DateTime(2024, 3, 1, 10, 0, 0), r.weeklyRewards.lastDate);
        Assert.Equal(5, r.items[23]);
        Assert.Equal([0, -1, -1, -1, -1, 23], r.inventory.weapons);
        Assert.True(r.weeklyRewards.days[0]);
        Assert.Equal(["SPRING"], r.usedPromo);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(document), p.StoredRecord()));
        Assert.Contains(p.Log.Entries, e => e.Message == "UserData Loaded");
    }

    [Fact]
    public void Missing_fields_take_the_new_player_defaults()
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        // The level object is only half there: its xp of 12 must be read while levelNumber falls
        // back to 1. A missing lastTime loads as DateTime.MinValue, unlike a new player's, which
        // takes the clock's time.
        p.StoreDocument("""{"gold":250,"level":{"xp":12}}""");

        Assert.True(p.Await(() => p.Db.LoadUserData()));

        var r = p.Db.UserData;
        Assert.Equal(("Guest", 1, 12, 250, 6), (r.userName, r.level.levelNumber, r.level.xp, r.gold, r.energy));
        Assert.Empty(r.usedPromo);
        Assert.Equal(24, r.items.Length);
        Assert.Equal([-1, -1, -1, -1, -1, -1], r.inventory.weapons);
        Assert.Equal(7, r.weeklyRewards.days.Length);
        Assert.Equal(DateTime.MinValue, r.lastTime);
    }

    [Fact]
    public void Damaged_fields_are_mended_with_a_log_line_and_the_rest_loads()
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        // Each field is broken in its own way: wrong types, a fraction for gem, an energy too
        // large for an int, a negative level, and arrays that are too short or too long. The sound
        // values among them, such as xp 10, must survive.
        p.StoreDocument("""
            {"userName":42,"gold":"lots","gem":2.5,"energy":1e12,"level":{"levelNumber":-3,"xp":10},"rank":"high",
             "lastTime":"yesterday","dailyRewards":17,
             "items":[1,2,"x"],"weeklyRewards":{"days":[true,1,null,true,false,false,false,true,true]},
             "inventory":{"weapons":[4,99,-7,"a"]},"usedPromo":["A",3,"B"]}
            """);

        Assert.True(p.Await(() => p.Db.LoadUserData()));

        var r = p.Db.UserData;
        Assert.Equal(("Guest", 100, 0, 6, 1, 10, 0), (r.userName, r.gold, r.gem, r.energy, r.level.levelNumber, r.level.xp, r.rank.rankNumber));
        Assert.Equal(DateTime.MinValue, r.lastTime);
        Assert.Equal(DateTime.MinValue, r.dailyRewards);
        Assert.Equal(24, r.items.Length);
        Assert.Equal((1, 2, 0, 0), (r.items[0], r.items[1], r.items[2], r.items[23]));
        // The nine stored days are cut to seven, and the entries that are not booleans, 1 and
        // null, read as false.
        Assert.Equal([true, false, false, true, false, false, false], r.weeklyRewards.days);
        // Slot 0 keeps item 4. The values 99, -7 and "a" are no valid items and become -1, and the
        // two missing slots are filled with -1.
        Assert.Equal([4, -1, -1, -1, -1, -1], r.inventory.weapons);
        Assert.Equal(["A", "B"], r.usedPromo);
        // The log names the exact element, here index 1, which held 99.
        Assert.Contains(p.Log.Entries, e => e.Message.Contains("inventory/weapons/1", StringComparison.Ordinal));
        Assert.Contains(p.Log.Entries, e => e.Message.Contains("lastTime", StringComparison.Ordinal) && e.Message.Contains("not a date", StringComparison.Ordinal));
    }

    [Fact]
    public void Null_arrays_load_as_defaults()
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        // An explicit null is a different case from an absent key, and callers index these arrays
        // by fixed positions, so the full lengths must come back.
        p.StoreDocument("""{"items":null,"inventory":{"weapons":null},"weeklyRewards":{"days":null},"usedPromo":null}""");

        Assert.True(p.Await(() => p.Db.LoadUserData()));

        Assert.Equal(24, p.Db.UserData.items.Length);
        Assert.Equal(6, p.Db.UserData.inventory.weapons.Length);
        Assert.Equal(7, p.Db.WeeklyRewardsDays.Length);
        Assert.Empty(p.Db.UsedPromo);
    }

    [Fact]
    public void An_unreadable_document_fails_the_load_and_is_never_overwritten()
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        // This is valid JSON, but a string where an object is expected, so there are no fields to
        // mend.
        p.StoreDocument("\"not a record\"");

        Assert.False(p.Await(() => p.Db.LoadUserData()));
        Assert.False(p.Db.IsRecordLoaded);
        // With no record loaded, a change must not reach the store, or it would destroy a document
        // that might still be recovered.
        p.Run(() => p.Db.Gold = 1);
        p.Settle();

        Assert.Equal("not a record", (string?)p.Stored(""));
        Assert.Contains(p.Log.Entries, e => e.Message.StartsWith("UserData couldn't be loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases cover a JSON null with and without spaces, an array, a number and text cut off in
    /// the middle, which does not parse at all.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData(" null ")]
    [InlineData("[1,2]")]
    [InlineData("7")]
    [InlineData("{\"gold\":")]
    public void A_stored_record_that_is_not_an_object_fails_the_load_and_is_left_as_it_is(string stored)
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        p.Settle(); // the new record's writes land before the raw document replaces it
        p.RawDocument = stored;

        Assert.False(p.Await(() => p.Db.LoadUserData()));
        Assert.False(p.Db.IsRecordLoaded);
        p.Run(() => p.Db.Gold = 1);
        p.SettleUnreadable();

        // The raw text is compared character for character, so even the spaces around null must be
        // untouched.
        Assert.Equal(stored, p.RawDocument);
        Assert.Contains(p.Log.Entries, e => e.Message.StartsWith("UserData couldn't be loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// The slash form puts the month first, so 03/05/2024 is 5 March and not 3 May.
    /// </summary>
    [Theory]
    [InlineData("03/05/2024 21:07:09")]
    [InlineData("2024-03-05T21:07:09")]
    [InlineData("2024-03-05T21:07:09.1234567")]
    public void Dates_in_the_current_and_the_legacy_form_read_back(string text)
    {
        Assert.True(RecordDate.TryParse(text, out var value));
        // The remainder below one second is removed before comparing, since the third case carries
        // 1234567 extra ticks.
        Assert.Equal(new DateTime(2024, 3, 5, 21, 7, 9), value.AddTicks(-(value.Ticks % TimeSpan.TicksPerSecond)));
        // A dotted day-first date is not an accepted form and reads as DateTime.MinValue.
        Assert.Equal(DateTime.MinValue, RecordDate.Read("05.03.2024 21:07:09", "lastTime", null));
        Assert.Equal("0001-01-01T00:00:00", RecordDate.Format(DateTime.MinValue));
    }

    /// <summary>
    /// These cultures change how dates are written by default. The Thai calendar, for one, would
    /// turn 2024 into 2567, so the stored text must not follow the player's settings.
    /// </summary>
    [Theory]
    [InlineData("tr-TR")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("en-US")]
    public void Dates_round_trip_under_any_culture_or_calendar(string culture)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            var when = new DateTime(2024, 3, 5, 21, 7, 9);
            var text = RecordDate.Format(when);
            Assert.Equal("2024-03-05T21:07:09", text);
            Assert.True(RecordDate.TryParse(text, out var back));
            Assert.Equal(when, back);
        }
        finally
        {
            // The current culture outlives the test on its thread, so it is put back even when an
            // assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
