using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Profile;

/// <summary>The game's log as the record reader reports to it.</summary>
internal sealed class RecordLog(ILog log) : IRecordLog
{
    public static IRecordLog? Of(ILog? log) => log is null ? null : new RecordLog(log);

    public void Info(string message) => log.Info(message);

    public void Warn(string message) => log.Warn(message);
}
