namespace Tarnholm.Rules;

/// <summary>
/// The stored fields of the player record, described once. The reader (<see cref="RecordReader"/>), the
/// whole-record write (<see cref="DatabaseManager.RecordJson"/>), the copy made at sign-up and every
/// write-through setter of <see cref="DatabaseManager"/> work from these rows.
/// </summary>
/// <remarks>
/// Adding a field:
/// 1. declare it once in <see cref="PlayerRecord{TDate}"/> (a date-time as <c>TDate</c>: a <see cref="DateTime"/>
///    in <see cref="UserData"/>, text in the stored <see cref="User_Data"/>);
/// 2. add one row below: key path, kind (<see cref="RecordTypes"/>: WholeNumber, Bool, Text, Date, Ints, Bools,
///    Texts, ListOf for a list of objects), the new player's value, and the four accessors;
/// 3. add its row to the record's field table test (a changed value and a damaged stored form).
/// Callers read and write it with <c>DatabaseManager.Get</c>/<c>Set</c>, or a property that calls them.
/// A document written before the field existed reads it as its default, and a damaged one is mended with one
/// log line, so no migration is needed. Rows are written in the order they are declared.
/// </remarks>
public static class RecordFields
{
    // Declared before the rows: static fields are initialised in the order they are written.
    private static readonly List<RecordField> Rows = [];

    public static readonly RecordField<string, string> UserName = Row(
        "userName", RecordTypes.Text, () => RulesTuning.Record.DefaultUserName,
        d => d.userName, (d, v) => d.userName = v, s => s.userName, (s, v) => s.userName = v);

    public static readonly RecordField<int, int> LevelNumber = Row(
        "level/levelNumber", RecordTypes.IntAtLeast(RulesTuning.Record.StartLevel), () => RulesTuning.Record.StartLevel,
        d => d.level.levelNumber, (d, v) => d.level.levelNumber = v, s => s.level.levelNumber, (s, v) => s.level.levelNumber = v);

    public static readonly RecordField<int, int> Xp = Row(
        "level/xp", RecordTypes.WholeNumber, () => 0,
        d => d.level.xp, (d, v) => d.level.xp = v, s => s.level.xp, (s, v) => s.level.xp = v);

    public static readonly RecordField<int, int> RankNumber = Row(
        "rank/rankNumber", RecordTypes.WholeNumber, () => 0,
        d => d.rank.rankNumber, (d, v) => d.rank.rankNumber = v, s => s.rank.rankNumber, (s, v) => s.rank.rankNumber = v);

    public static readonly RecordField<int, int> Cp = Row(
        "rank/cp", RecordTypes.WholeNumber, () => 0,
        d => d.rank.cp, (d, v) => d.rank.cp = v, s => s.rank.cp, (s, v) => s.rank.cp = v);

    public static readonly RecordField<int, int> Gold = Row(
        "gold", RecordTypes.WholeNumber, () => RulesTuning.Record.StartGold,
        d => d.gold, (d, v) => d.gold = v, s => s.gold, (s, v) => s.gold = v);

    public static readonly RecordField<int, int> Gem = Row(
        "gem", RecordTypes.WholeNumber, () => 0,
        d => d.gem, (d, v) => d.gem = v, s => s.gem, (s, v) => s.gem = v);

    /// <summary>Stored as given; the cap (level + 5) is the setters' business, not the reader's.</summary>
    public static readonly RecordField<int, int> Energy = Row(
        "energy", RecordTypes.WholeNumber, () => RulesTuning.Record.StartEnergy,
        d => d.energy, (d, v) => d.energy = v, s => s.energy, (s, v) => s.energy = v);

    public static readonly RecordField<DateTime, string?> LastTime = Row(
        "lastTime", RecordTypes.Date, () => DateTime.MinValue,
        d => d.lastTime, (d, v) => d.lastTime = v, s => s.lastTime, (s, v) => s.lastTime = v);

    public static readonly RecordField<DateTime, string?> DailyRewards = Row(
        "dailyRewards", RecordTypes.Date, () => DateTime.MinValue,
        d => d.dailyRewards, (d, v) => d.dailyRewards = v, s => s.dailyRewards, (s, v) => s.dailyRewards = v);

    public static readonly RecordField<int[], int[]> Items = Row(
        "items", RecordTypes.Ints(RulesTuning.Record.ItemCount, 0), () => new int[RulesTuning.Record.ItemCount],
        d => d.items, (d, v) => d.items = v, s => s.items, (s, v) => s.items = v);

    public static readonly RecordField<DateTime, string?> WeeklyRewardsDate = Row(
        "weeklyRewards/lastDate", RecordTypes.Date, () => DateTime.MinValue,
        d => d.weeklyRewards.lastDate, (d, v) => d.weeklyRewards.lastDate = v,
        s => s.weeklyRewards.lastDate, (s, v) => s.weeklyRewards.lastDate = v);

    public static readonly RecordField<bool[], bool[]> WeeklyRewardsDays = Row(
        "weeklyRewards/days", RecordTypes.Bools(RulesTuning.Record.WeeklyDays), () => new bool[RulesTuning.Record.WeeklyDays],
        d => d.weeklyRewards.days, (d, v) => d.weeklyRewards.days = v,
        s => s.weeklyRewards.days, (s, v) => s.weeklyRewards.days = v);

    /// <summary>An equipped id the catalogue does not have reads as an empty slot.</summary>
    public static readonly RecordField<int[], int[]> Weapons = Row(
        "inventory/weapons",
        RecordTypes.IdSlots(RulesTuning.Record.WeaponSlots, RulesTuning.Record.NoWeapon, 0, RulesTuning.Record.ItemCount),
        PlayerRecord.NewEmptySlots,
        d => d.inventory.weapons, (d, v) => d.inventory.weapons = v,
        s => s.inventory.weapons, (s, v) => s.inventory.weapons = v);

    public static readonly RecordField<List<string>, List<string>> UsedPromo = Row(
        "usedPromo", RecordTypes.Texts, () => [],
        d => d.usedPromo, (d, v) => d.usedPromo = v, s => s.usedPromo, (s, v) => s.usedPromo = v);

    /// <summary>The battles fought, oldest first; a record from before the history reads as an empty one.</summary>
    public static readonly RecordField<List<BattleHistoryEntry>, List<BattleHistoryEntry>> History = Row(
        "history", RecordTypes.ListOf<BattleHistoryEntry>("a battle", BattleHistoryJson.TryRead, e => e.ToJson()), () => [],
        d => d.history, (d, v) => d.history = v, s => s.history, (s, v) => s.history = v);

    /// <summary>Whether the guided practice is behind the player; a record from before it reads as not done.</summary>
    public static readonly RecordField<bool, bool> PracticeDone = Row(
        "practiceDone", RecordTypes.Bool, () => false,
        d => d.practiceDone, (d, v) => d.practiceDone = v, s => s.practiceDone, (s, v) => s.practiceDone = v);

    /// <summary>Every row, in declaration order.</summary>
    public static IReadOnlyList<RecordField> All => Rows;

    private static RecordField<T, TStored> Row<T, TStored>(
        string path,
        RecordType<T, TStored> type,
        Func<T> newDefault,
        Func<UserData, T> get,
        Action<UserData, T> set,
        Func<User_Data, TStored> getStored,
        Action<User_Data, TStored> setStored)
    {
        var row = new RecordField<T, TStored>(path, type, newDefault, get, set, getStored, setStored);
        Rows.Add(row);
        return row;
    }
}
