using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Tarnholm.Platform.Services;

/// <summary>
/// Settings from three layers, highest first: command-line overrides, environment variables
/// (<see cref="EnvironmentPrefix"/> + the key in upper snake case, a dot as "__":
/// webTimeoutSeconds → TARNHOLM_WEB_TIMEOUT_SECONDS, web.proxy → TARNHOLM_WEB__PROXY), the settings file.
/// Each layer is a Microsoft.Extensions.Configuration source (JSON file, environment variables, memory); this
/// class keeps the game's key names, the order of the layers and the forgiving typed getters.
/// </summary>
public sealed class LayeredSettings : ISettings
{
    public const string FileName = "tarnholm.settings.json";
    public const string EnvironmentPrefix = "TARNHOLM_";

    private readonly IConfiguration fileValues;
    private readonly IConfiguration overrides;
    private readonly IConfiguration environmentValues;
    private readonly Func<string, string?>? environment;
    private readonly ILog log;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    private LayeredSettings(
        IConfiguration fileValues,
        IReadOnlyDictionary<string, string>? overrides,
        Func<string, string?>? environment,
        ILog log)
    {
        this.fileValues = fileValues;
        var layered = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in overrides ?? new Dictionary<string, string>())
        {
            layered[ConfigurationKey(key)] = value;
        }

        this.overrides = new ConfigurationBuilder().AddInMemoryCollection(layered).Build();
        this.environment = environment;
        environmentValues = environment is null
            ? new ConfigurationBuilder().AddEnvironmentVariables(EnvironmentPrefix).Build()
            : new ConfigurationBuilder().Build();
        this.log = log;
    }

    /// <summary>The settings file beside the executable.</summary>
    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Reads the settings file (a missing or damaged file gives no file values and a log line) and layers the
    /// environment and <paramref name="overrides"/> over it. <paramref name="environment"/> stands in for the
    /// process's environment variables (tests and tools that must not see them).
    /// </summary>
    public static LayeredSettings Load(
        string? file,
        ILog log,
        IReadOnlyDictionary<string, string>? overrides = null,
        Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        file ??= DefaultFile;
        IConfiguration values = new ConfigurationBuilder().Build();
        try
        {
            if (File.Exists(file))
            {
                var bytes = File.ReadAllBytes(file);
                if (IsObject(bytes))
                {
                    values = new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes, writable: false)).Build();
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
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            values = new ConfigurationBuilder().Build();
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
        var configurationKey = ConfigurationKey(key);
        if (overrides[configurationKey] is { } overridden)
        {
            return overridden;
        }

        var environmentName = EnvironmentName(key);
        var fromEnvironment = environment is not null
            ? environment(environmentName)
            : environmentValues[environmentName[EnvironmentPrefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter, StringComparison.Ordinal)];
        if (fromEnvironment is not null)
        {
            return fromEnvironment;
        }

        return fileValues[configurationKey];
    }

    /// <summary>The configuration's path of a dotted key ("web.proxy" is web:proxy, as the JSON nests it).</summary>
    private static string ConfigurationKey(string key) => key.Replace(".", ConfigurationPath.KeyDelimiter, StringComparison.Ordinal);

    // The JSON source takes only an object; anything else is told apart here so the log says which it was.
    private static bool IsObject(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        return document.RootElement.ValueKind == JsonValueKind.Object;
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
}
