using System.Text.Json.Nodes;

namespace Tarnholm.Rules;

/// <summary>Turns a record into its stored document, whole (a store writes it in one update).</summary>
public static class RecordWriter
{
    /// <summary>The record as the stored document: the same keys and forms the field-by-field writes use.</summary>
    public static JsonObject Document(UserData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var document = new JsonObject();
        foreach (var field in RecordFields.All)
        {
            if (field.IsLeftOut(data))
            {
                continue;
            }

            var parent = document;
            for (var i = 0; i < field.Keys.Length - 1; i++)
            {
                if (parent[field.Keys[i]] is not JsonObject child)
                {
                    child = new JsonObject();
                    parent[field.Keys[i]] = child;
                }

                parent = child;
            }

            parent[field.Keys[^1]] = field.ToJson(data);
        }

        return document;
    }
}
