using System.Text.Json;

namespace Tarnholm.Platform.Web;

/// <summary>
/// Maps JSON documents onto plain classes by public field (and property) name, case-sensitively,
/// like the documents' keys are given. Keys the class lacks are ignored; fields the document lacks
/// keep the values the class's constructor gave them.
/// </summary>
public static class JsonMapper
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The document as a <typeparamref name="T"/>; null for the text "null". Throws <see cref="JsonException"/> on bad JSON.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Like <see cref="FromJson{T}"/>, but false instead of an exception for text that does not map.</summary>
    public static bool TryFromJson<T>(string? json, out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return value is not null;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (NotSupportedException)
        {
            return false;
        }
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);
}
