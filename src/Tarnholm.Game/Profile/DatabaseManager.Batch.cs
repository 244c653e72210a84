namespace Tarnholm.Game.Profile;

/// <summary>
/// Changes of the record that touch several fields at once (a purchase pays and delivers; a promo code is marked
/// and paid). Writing them field by field would let a crash between two writes charge the player without the
/// goods, so the whole record goes to the store in one write, which the store applies atomically.
/// </summary>
public sealed partial class DatabaseManager
{
    /// <summary>
    /// Applies <paramref name="change"/> to the record in memory and writes the whole record in one update.
    /// Energy keeps its cap (level + 5) as the single-field setter does.
    /// </summary>
    public void UpdateRecord(Action<UserData> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        change(userData);
        WriteRecord();
    }

    private void WriteRecord()
    {
        var cap = EnergyCap(userData.level.levelNumber);
        if (userData.energy > cap)
        {
            userData.energy = cap;
        }

        Write(RecordWriter.Document(userData));
    }
}
