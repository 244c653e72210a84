using System.Text.Json.Nodes;

namespace Tarnholm.Platform.Cloud;

/// <summary>
/// A store that applies the meta-game's actions to the signed-in player's record itself, by its own rules and
/// clock (the server): the caller sends an action, such as {"action":"buyItem","item":3}, and takes the answer as
/// the truth. The answer is JSON text: {"refusal":…,"outcome":…,"record":…}. Actions are kept in order with the
/// store's other changes; one sent while the store cannot be reached waits and is applied once when it answers.
/// </summary>
public interface IRecordActions
{
    Task<string> ApplyActionAsync(JsonObject action, CancellationToken cancellationToken = default);
}
