using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Owner of the signed-in player's record. Every setter changes the value in memory first and then writes
/// that one field to the cloud at once (not awaited; the store applies writes in the order they are issued).
/// A record is written only under the account it was loaded or created for, so a record left over from
/// another account, or one whose load failed, can never overwrite anybody's stored progress.
/// </summary>
public sealed partial class DatabaseManager : Component
{
    private IJsonDatabase? database;
    private UserData userData = new();
    private string? recordOwner;
    private int loadGeneration;
    private bool unwritableReported;

    public static DatabaseManager instance => World.Current.Require<DatabaseManager>("DatabaseManager.instance");

    /// <summary>The database root, handed over by the start-up check.</summary>
    public IJsonDatabase Database
    {
        set
        {
            database = value;
            if (value is IBattleChecks checks) Subscribe(checks);
        }
    }

    public UserData UserData => userData;

    /// <summary>Whether the record in memory is the signed-in account's own (loaded or created for it).</summary>
    public bool IsRecordLoaded => recordOwner is not null && recordOwner == CurrentUserId;

    public string UserName
    {
        get => userData.userName;
        set => Set(RecordFields.UserName, value);
    }

    public int LevelNumber
    {
        get => userData.level.levelNumber;
        set => Set(RecordFields.LevelNumber, value);
    }

    public int Xp
    {
        get => userData.level.xp;
        set => Set(RecordFields.Xp, value);
    }

    public int RankNumber
    {
        get => userData.rank.rankNumber;
        set => Set(RecordFields.RankNumber, value);
    }

    public int Cp
    {
        get => userData.rank.cp;
        set => Set(RecordFields.Cp, value);
    }

    public int Gold
    {
        get => userData.gold;
        set => Set(RecordFields.Gold, value);
    }

    public int Gem
    {
        get => userData.gem;
        set => Set(RecordFields.Gem, value);
    }

    /// <summary>Energy; a value above the cap (level + 5) is stored as the cap. There is no lower bound.</summary>
    public int Energy
    {
        get => userData.energy;
        set => Set(RecordFields.Energy, Math.Min(value, EnergyCap(LevelNumber)));
    }

    public DateTime LastTime
    {
        get => userData.lastTime;
        set => Set(RecordFields.LastTime, value);
    }

    public DateTime DailyRewards
    {
        get => userData.dailyRewards;
        set => Set(RecordFields.DailyRewards, value);
    }

    public DateTime WeeklyRewardsDate
    {
        get => userData.weeklyRewards.lastDate;
        set => Set(RecordFields.WeeklyRewardsDate, value);
    }

    /// <summary>The live array of the seven calendar days; setting stores the given array itself and writes it whole.</summary>
    public bool[] WeeklyRewardsDays
    {
        get => userData.weeklyRewards.days;
        set => Set(RecordFields.WeeklyRewardsDays, value);
    }

    /// <summary>Owned counts of every item; stores the given array itself and writes it whole.</summary>
    public int[] Items
    {
        set => Set(RecordFields.Items, value);
    }

    /// <summary>Equipped item per slot; stores the given array itself and writes it whole.</summary>
    public int[] Weapons
    {
        set => Set(RecordFields.Weapons, value);
    }

    /// <summary>The live list of redeemed promo codes.</summary>
    public List<string> UsedPromo => userData.usedPromo;

    /// <summary>The battles fought, oldest first. A battle adds its entry with its other results in one update.</summary>
    public IReadOnlyList<BattleHistoryEntry> History
    {
        get => Get(RecordFields.History);
        set => Set(RecordFields.History, [.. value]);
    }

    /// <summary>Whether the guided practice battle is behind the player.</summary>
    public bool PracticeDone
    {
        get => Get(RecordFields.PracticeDone);
        set => Set(RecordFields.PracticeDone, value);
    }

    public static int EnergyCap(int levelNumber) => EnergyRules.Cap(levelNumber);

    // A battle opened on its own (the demo, a replay) has a record manager but no account service.
    private string? CurrentUserId => World.TryGet<AuthenticationManager>()?.User?.UserId;

    private ILog Log => Require<GameServices>().Log;

    /// <summary>The field's value in the record in memory.</summary>
    public T Get<T, TStored>(RecordField<T, TStored> field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return field.Get(userData);
    }

    /// <summary>Changes the field in memory and writes it at once, as every setter of the record does.</summary>
    public void Set<T, TStored>(RecordField<T, TStored> field, T value)
    {
        ArgumentNullException.ThrowIfNull(field);
        field.Set(userData, value);
        WriteField(field);
    }

    public void SetUsedPromo(string code)
    {
        userData.usedPromo.Add(code);
        WriteField(RecordFields.UsedPromo);
    }

    public int ItemCountGet(int i) => (uint)i < (uint)userData.items.Length ? userData.items[i] : 0;

    public void ItemCountSet(int i, int count)
    {
        if ((uint)i >= (uint)userData.items.Length)
        {
            Log?.Error($"Item {i} is not in the catalogue; its count stays as it is.");
            return;
        }

        userData.items[i] = count;
        WriteElement(RecordFields.Items, i, count);
    }

    public int WeaponGet(int i) =>
        (uint)i < (uint)userData.inventory.weapons.Length ? userData.inventory.weapons[i] : Tuning.Profile.NoWeapon;

    /// <summary>Equips item <paramref name="id"/> in slot <paramref name="i"/>: the old weapon goes back to its count, the new one leaves its count.</summary>
    public void WeaponSet(int i, int id)
    {
        if (!Equip(i, id))
        {
            return;
        }

        if (id != Tuning.Profile.NoWeapon)
        {
            ItemCountSet(id, ItemCountGet(id) - 1);
        }
    }

    /// <summary>Puts slot <paramref name="i"/>'s weapon back to its count and sets the slot to <paramref name="id"/> (-1 empties it).</summary>
    public void WeaponClose(int i, int id) => Equip(i, id);

    /// <summary>
    /// Makes <paramref name="data"/> (or a new player's record) the current record for the signed-in account and
    /// writes it whole under that account, field by field, with <paramref name="userName"/> as its name.
    /// </summary>
    public void CreatUserData(string userName, UserData? data)
    {
        data ??= new UserData();
        userData = data;
        recordOwner = CurrentUserId;
        unwritableReported = false;

        // A read still under way was started for an older record; this one is newer.
        loadGeneration++;
        actionsInFlight = 0;
        AccountRules.Adopt(data, userName, ProfileTime.Now(World));

        if (RulesOnServer)
        {
            // The server makes a new player's record by its own rules when it first judges an action on it; the
            // answer brings that record and the server's time. Only the name is the game's to write.
            Send((IRecordActions)database!, RecordActions.Of(RecordActions.RegenerateEnergy), null);
            WriteField(RecordFields.UserName);
            if (data.practiceDone) WriteField(RecordFields.PracticeDone);
            return;
        }

        // One write per field, as the setters make them. An empty list is not written (the store keeps no empty
        // arrays); a copied record keeps its redeemed codes, or each of them could be redeemed again.
        foreach (var field in RecordFields.All)
        {
            if (!field.IsLeftOut(data))
            {
                WriteField(field);
            }
        }
    }

    /// <summary>
    /// Reads the signed-in account's record and makes it the current one. True when a record for the account is
    /// in memory afterwards (a missing document gives a new player's record); false when the read failed or the
    /// stored document is unreadable, in which case the record stays empty and nothing will be written.
    /// </summary>
    public async Task<bool> LoadUserData()
    {
        var generation = ++loadGeneration;
        ResetRecord();
        var userId = CurrentUserId;
        if (database is null || userId is null)
        {
            Log?.Error(database is null
                ? "UserData couldn't be loaded: the cloud database is not available."
                : "UserData couldn't be loaded: no account is signed in.");
            return false;
        }

        string? json;
        try
        {
            json = await database.GetJsonAsync([DatabasePath.UsersKey, userId]).Within(World);
        }
        catch (Exception ex)
        {
            if (generation == loadGeneration)
            {
                Log?.Error($"UserData couldn't be loaded: {ex.Message}");
            }

            return false;
        }

        if (generation != loadGeneration || CurrentUserId != userId)
        {
            // The account changed or a newer record was made while this read was under way.
            Log?.Warn("A late read of the player record was dropped; the newer record stays.");
            return false;
        }

        if (json is null)
        {
            Log?.Info("UserData didn't loaded");
            CreatUserData(Tuning.Profile.DefaultUserName, null);
            return true;
        }

        if (!RecordReader.TryRead(json, RecordLog.Of(Log), out var record, out var problem))
        {
            Log?.Error($"UserData couldn't be loaded: {problem}. The stored record is left as it is.");
            return false;
        }

        userData = record;
        recordOwner = userId;
        unwritableReported = false;
        Log?.Info("UserData Loaded");
        if (RulesOnServer)
        {
            // The first answer brings the server's time, and the energy it has given back since the last game.
            Send((IRecordActions)database!, RecordActions.Of(RecordActions.RegenerateEnergy), null);
        }

        return true;
    }

    /// <summary>Forgets the record in memory (sign-out, deletion): nothing more is written until the next load.</summary>
    public void ResetUserData()
    {
        loadGeneration++;
        ResetRecord();
    }

    protected override void Awake() => ClaimSingle<DatabaseManager>();

    protected override void OnDestroy()
    {
        Unsubscribe();
        World.Unregister(this);
    }

    private void ResetRecord()
    {
        actionsInFlight = 0;
        userData = new UserData();
        recordOwner = null;
        unwritableReported = false;
    }

    private bool Equip(int i, int id)
    {
        var weapons = userData.inventory.weapons;
        if ((uint)i >= (uint)weapons.Length || id < Tuning.Profile.NoWeapon || id >= userData.items.Length)
        {
            Log?.Error($"Weapon {id} cannot go into slot {i}; the slots stay as they are.");
            return false;
        }

        var previous = weapons[i];
        if (previous != Tuning.Profile.NoWeapon)
        {
            ItemCountSet(previous, ItemCountGet(previous) + 1);
        }

        weapons[i] = id;
        WriteElement(RecordFields.Weapons, i, id);
        return true;
    }

    private void Write(JsonNode? value, params ReadOnlySpan<string> keys)
    {
        var userId = CurrentUserId;
        if (database is null || userId is null || userId != recordOwner)
        {
            ReportUnwritable(userId);
            return;
        }

        if (RulesOnServer && !IsPlainWrite(keys))
        {
            // The server refuses the game's fields as plain writes: they change there only through actions, and
            // the change made in memory lasts until the next answer brings the server's record.
            return;
        }

        var path = new string[keys.Length + 2];
        path[0] = DatabasePath.UsersKey;
        path[1] = userId;
        keys.CopyTo(path.AsSpan(2));
        var log = Log;
        database.SetValueAsync(path, value).ContinueWith(
            t => log?.Error($"Record field {string.Join('/', path, 2, path.Length - 2)} could not be saved: {t.Exception?.InnerException?.Message}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static bool IsPlainWrite(ReadOnlySpan<string> keys) =>
        keys.Length == 1 && (keys[0] == RecordFields.UserName.Keys[0] || keys[0] == RecordFields.PracticeDone.Keys[0]);

    private void ReportUnwritable(string? userId)
    {
        if (unwritableReported)
        {
            return;
        }

        unwritableReported = true;
        Log?.Warn(database is null ? "The record is not saved: the cloud database is not available."
            : userId is null ? "The record is not saved: no account is signed in."
            : "The record is not saved: it was not loaded for the signed-in account.");
    }

    private void WriteField(RecordField field) => Write(field.ToJson(userData), field.Keys);

    private void WriteElement(RecordField field, int i, int value)
    {
        var keys = new string[field.Keys.Length + 1];
        field.Keys.CopyTo(keys, 0);
        keys[^1] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Write(JsonValue.Create(value), keys);
    }
}
