namespace Tarnholm.Platform.Cloud;

/// <summary>
/// An account service that cannot send mail: its password-reset messages are written as files to a folder on
/// this computer, where the player has to look for them.
/// </summary>
public interface ILocalOutbox
{
    /// <summary>The folder the messages are written to.</summary>
    string OutboxFolder { get; }
}
