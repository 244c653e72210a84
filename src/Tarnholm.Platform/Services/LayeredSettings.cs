using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarnholm.Platform.Services;

/// <summary>
/// Settings from three layers, highest first: command-line overrides, environment variables
/// (<see cref="EnvironmentPrefix"/> + the key in upper snake case, a dot as "__":
/// webTimeoutSeconds → TARNHOLM_WEB_TIMEOUT_SECONDS, web.proxy → TARNHOLM_WEB__PROXY), the settings file.
/// </summary>
public sealed class LayeredSettings : ISettings
{
    public const string FileName = "tarnholm.settings.json";
    public const string EnvironmentPrefix = "TARNHOLM_";

    private readonly Dictionary<string, string> fileValues;
    private readonly IReadOnlyDictionary<string, string> overrides;
    private readonly Func<string, string?> environment;
    private readonly ILog log;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    private LayeredSettings(
        Dictionary<string, string> fileValues,
        IReadOnlyDictionary<string, string>? overrides,
        Func<string, string?>? environment,
        ILog log)
    {
        this.fileValues = fileValues;
        this.overrides = overrides ?? new Dictionary<string, string>();
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        this.log = log;
    }

    /// <summary>The settings file beside the executable.</summary>
    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Reads the settings file (a missing or damaged file gives no file values and a log line) and
    /// layers the environment and <paramref name="overrides"/> over it.
    /// </summary>
    public static LayeredSettings Load(
        string? file,
        ILog log,
        IReadOnlyDictionary<string, string>? overrides = null,
        Func<string, string?>? environment = null)
    {
        file ??= DefaultFile;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(file))
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions
                {
                    AllowTrailingCommas = true,
                    CommentHandling = JsonCommentHandling.Skip,
                });
                if (document.RootElement.ValueKind == JsonValueKind.Object)
                {
                    Flatten(document.RootElement, string.Empty, values);
                }
                else
                {
                    log.Error($"Settings file {file} does not hold a JSON object; using built-in defaults.");
                }
            }
            else
            {
                log.Warn($"Settings file {file} not found; using built-in defaults.");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            log.Error($"Settings file {file} could not be read ({ex.Message}); using built-in defaults.");
        }

        return new LayeredSettings(values, overrides, environment, log);
    }

    /// <summary>Parses command-line "key=value" overrides; false for an entry without '=' or key.</summary>
    public static bool TryParseOverride(string text, out string key, out string value)
    {
        var equals = text.IndexOf('=', StringComparison.Ordinal);
        key = equals > 0 ? text[..equals].Trim() : string.Empty;
        value = equals > 0 ? text[(equals + 1)..] : string.Empty;
        return key.Length > 0;
    }

    /// <summary>The environment variable that overrides <paramref name="key"/>.</summary>
    public static string EnvironmentName(string key)
    {
        var name = new StringBuilder(EnvironmentPrefix, EnvironmentPrefix.Length + key.Length + 8);
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (c == '.')
            {
                name.Append("__");
                continue;
            }

            if (char.IsUpper(c) && i > 0 && key[i - 1] != '.' && !char.IsUpper(key[i - 1]))
            {
                name.Append('_');
            }

            name.Append(char.ToUpperInvariant(c));
        }

        return name.ToString();
    }

    public bool HasValue(string key) => Raw(key) is not null;

    public string GetString(string key, string defaultValue = "") => Raw(key) ?? defaultValue;

    public bool GetBool(string key, bool defaultValue)
    {
        var raw = Raw(key);
        if (raw is null)
        {
            return defaultValue;
        }

        switch (raw.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on":
                return true;
            case "false" or "0" or "no" or "off":
                return false;
            default:
                ReportBadValue(key, "true or false");
                return defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        var raw = Raw(key);
        if (raw is null)
        {
            return defaultValue;
        }

        if (int.TryParse(raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        ReportBadValue(key, "a whole number");
        return defaultValue;
    }

    public double GetDouble(string key, double defaultValue)
    {
        var raw = Raw(key);
        if (raw is null)
        {
            return defaultValue;
        }

        if (double.TryParse(raw.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
        {
            return value;
        }

        ReportBadValue(key, "a number");
        return defaultValue;
    }

    private string? Raw(string key)
    {
        if (overrides.TryGetValue(key, out var overridden))
        {
            return overridden;
        }

        var fromEnvironment = environment(EnvironmentName(key));
        if (fromEnvironment is not null)
        {
            return fromEnvironment;
        }

        return fileValues.TryGetValue(key, out var fromFile) ? fromFile : null;
    }

    // Values are logged by key only: a setting may hold something that should not be in a log.
    private void ReportBadValue(string key, string expected)
    {
        lock (gate)
        {
            if (reported.Add(key))
            {
                log.Warn($"Setting {key} is not {expected}; using the built-in default.");
            }
        }
    }

    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> into)
    {
        foreach (var property in element.EnumerateObject())
        {
            var key = prefix.Length == 0 ? property.Name : $"{prefix}.{property.Name}";
            switch (property.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(property.Value, key, into);
                    break;
                case JsonValueKind.String:
                    into[key] = property.Value.GetString()!;
                    break;
                case JsonValueKind.Null:
                    break;
                default:
                    into[key] = property.Value.GetRawText();
                    break;
            }
        }
    }
}
