using System.Text.Json.Nodes;

namespace Tarnholm.Rules;

/// <summary>
/// One stored field of the player record, as the reader, the writers and the whole-record document see it:
/// where it lives in the stored document, how its value is written there, and how it is read back.
/// The rows themselves are in <see cref="RecordFields"/>.
/// </summary>
public abstract class RecordField
{
    private protected RecordField(string path)
    {
        Path = path;
        Keys = path.Split('/');
    }

    /// <summary>The key path under the player's node, "/" between keys ("level/levelNumber").</summary>
    public string Path { get; }

    internal string[] Keys { get; }

    /// <summary>The field's value in <paramref name="data"/>, in its stored JSON form.</summary>
    public abstract JsonNode? ToJson(UserData data);

    /// <summary>True when the field is left out of a whole-record write (the store drops empty arrays anyway).</summary>
    public abstract bool IsLeftOut(UserData data);

    /// <summary>Reads the field from <paramref name="document"/> into the stored form; missing or damaged means its default.</summary>
    internal abstract void ReadStored(JsonObject document, User_Data stored, RecordMend mend);

    /// <summary>Takes the field over from the stored form into the in-memory record.</summary>
    internal abstract void ToMemory(User_Data stored, UserData record, IRecordLog? log);

    /// <summary>The node at <see cref="Path"/>, or null when it or an object on the way is missing or not an object.</summary>
    private protected JsonNode? NodeIn(JsonObject document, RecordMend mend)
    {
        var parent = document;
        for (var i = 0; i < Keys.Length - 1; i++)
        {
            var node = parent[Keys[i]];
            if (node is null)
            {
                return null;
            }

            if (node is not JsonObject child)
            {
                mend.NotAnObject(string.Join('/', Keys, 0, i + 1));
                return null;
            }

            parent = child;
        }

        return parent[Keys[^1]];
    }
}

/// <summary>
/// A field held as <typeparamref name="T"/> in <see cref="UserData"/> and as <typeparamref name="TStored"/> in
/// <see cref="User_Data"/> (the two differ only for date-times, which are stored as text).
/// </summary>
public sealed class RecordField<T, TStored> : RecordField
{
    private readonly RecordType<T, TStored> type;
    private readonly Func<T> newDefault;
    private readonly Func<UserData, T> get;
    private readonly Action<UserData, T> set;
    private readonly Func<User_Data, TStored> getStored;
    private readonly Action<User_Data, TStored> setStored;

    internal RecordField(
        string path,
        RecordType<T, TStored> type,
        Func<T> newDefault,
        Func<UserData, T> get,
        Action<UserData, T> set,
        Func<User_Data, TStored> getStored,
        Action<User_Data, TStored> setStored)
        : base(path)
    {
        this.type = type;
        this.newDefault = newDefault;
        this.get = get;
        this.set = set;
        this.getStored = getStored;
        this.setStored = setStored;
    }

    /// <summary>A new player's value (a fresh array or list each time).</summary>
    public T Default => newDefault();

    public T Get(UserData data) => get(data);

    public void Set(UserData data, T value) => set(data, value);

    public override JsonNode? ToJson(UserData data) => type.ToJson(get(data));

    public override bool IsLeftOut(UserData data) => type.IsLeftOut(get(data));

    internal override void ReadStored(JsonObject document, User_Data stored, RecordMend mend)
    {
        var absent = type.Absent(newDefault());
        var node = NodeIn(document, mend);
        setStored(stored, node is null ? absent : type.Read(node, Path, absent, mend));
    }

    internal override void ToMemory(User_Data stored, UserData record, IRecordLog? log) =>
        set(record, type.ToMemory(getStored(stored), Path, log));
}
