namespace Tarnholm.Rules;

/// <summary>A record taken on by an account: a new player's, or a guest's progress carried over to a linked account.</summary>
public static class AccountRules
{
    /// <summary>
    /// Makes <paramref name="record"/> the record of an account named <paramref name="userName"/>: energy above the
    /// cap comes down to it, and a new record's energy count starts at <paramref name="now"/>. A copied record (a
    /// guest linked to an e-mail account) keeps its progress and its energy time, so its countdown goes on.
    /// </summary>
    public static Ruling<UserData> Adopt(UserData record, string userName, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(userName);
        record.userName = userName;
        record.energy = Math.Min(record.energy, EnergyRules.Cap(record.level.levelNumber));
        if (record.lastTime == default)
        {
            record.lastTime = now;
        }

        return Ruling.Applied<UserData>(record);
    }
}
