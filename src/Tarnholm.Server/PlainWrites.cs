using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Contract;
using Tarnholm.Rules;

namespace Tarnholm.Server;

/// <summary>
/// With the rules on the server, the record's fields that are not the game's to judge stay plain writes, each
/// with its type, range and size checked: the display name and the practice flag. Every other write under the
/// record is refused: those fields change only through actions.
/// </summary>
internal static class PlainWrites
{
    public static void Check(IReadOnlyList<string>? path, JsonNode? value)
    {
        if (path is not { Count: 3 })
        {
            throw Refused();
        }

        switch (path[2])
        {
            case "userName":
                if (value is not JsonValue name || name.GetValueKind() != JsonValueKind.String
                    || name.GetValue<string>() is not { Length: > 0 and <= RulesTuning.Record.UserNameLimit } text || string.IsNullOrWhiteSpace(text))
                {
                    throw new DatabaseException(DatabaseError.InvalidValue, $"The user name is text of 1 to {RulesTuning.Record.UserNameLimit} characters.");
                }

                return;
            case "practiceDone":
                if (value is not JsonValue flag || flag.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw new DatabaseException(DatabaseError.InvalidValue, "The practice flag is true or false.");
                }

                return;
            default:
                throw Refused();
        }
    }

    private static DatabaseException Refused() => new(
        DatabaseError.PermissionDenied,
        "Permission denied: the record's game fields change only through actions (POST /v1/db/action).");
}
