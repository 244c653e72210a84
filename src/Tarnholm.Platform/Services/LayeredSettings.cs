using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Tarnholm.Platform.Services;

/// <summary>
/// Settings from three layers, highest first: command-line overrides, environment variables
/// (<see cref="EnvironmentPrefix"/> + the key in upper snake case, a dot as "__":
/// webTimeoutSeconds → TARNHOLM_WEB_TIMEOUT_SECONDS, web.proxy → TARNHOLM_WEB__PROXY), the settings file.
/// The layers are the sources of one Microsoft.Extensions.Configuration builder, added lowest first so a later
/// one wins; every source names a setting by its environment form without the prefix (WEB_TIMEOUT_SECONDS,
/// WEB:PROXY), so the file's camel-case keys and the environment's names meet. This class keeps the game's key
/// names and the forgiving typed getters.
/// </summary>
public sealed class LayeredSettings : ISettings
{
    public const string FileName = "tarnholm.settings.json";
    public const string EnvironmentPrefix = "TARNHOLM_";

    private readonly IConfiguration values;
    private readonly ILog log;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    private LayeredSettings(IConfiguration values, ILog log)
    {
        this.values = values;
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
        var builder = new ConfigurationBuilder();
        if (ReadFile(file ?? DefaultFile, log) is { } bytes)
        {
            builder.Add(new SettingsFileSource(bytes));
        }

        if (environment is null)
        {
            builder.AddEnvironmentVariables(EnvironmentPrefix);
        }
        else
        {
            builder.Add(new StandInEnvironmentSource(environment));
        }

        var layered = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in overrides ?? new Dictionary<string, string>())
        {
            layered[SourceKey(key)] = value;
        }

        builder.AddInMemoryCollection(layered);
        return new LayeredSettings(builder.Build(), log);
    }

    // The file's bytes when it holds a JSON object; otherwise nothing, and a log line that says why.
    private static byte[]? ReadFile(string file, ILog log)
    {
        try
        {
            if (!File.Exists(file))
            {
                log.Warn($"Settings file {file} not found; using built-in defaults.");
                return null;
            }

            var bytes = File.ReadAllBytes(file);
            if (IsObject(bytes))
            {
                // Read once here, so a file that is not JSON after all is reported instead of thrown at start.
                new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes, writable: false)).Build();
                return bytes;
            }

            log.Error($"Settings file {file} does not hold a JSON object; using built-in defaults.");
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {file} could not be read ({ex.Message}); using built-in defaults.");
        }

        return null;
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

    private string? Raw(string key) => values[SourceKey(key)];

    /// <summary>
    /// How every source names <paramref name="key"/>: its environment name without the prefix, a dot as the
    /// configuration's path separator ("webTimeoutSeconds" is WEB_TIMEOUT_SECONDS, "web.proxy" is WEB:PROXY).
    /// </summary>
    private static string SourceKey(string key) =>
        EnvironmentName(key)[EnvironmentPrefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter, StringComparison.Ordinal);

    /// <summary>The settings file, its keys named as the other sources name them.</summary>
    private sealed class SettingsFileSource(byte[] bytes) : IConfigurationSource
    {
        public IConfigurationProvider Build(IConfigurationBuilder builder) => new Provider(bytes);

        private sealed class Provider(byte[] bytes) : ConfigurationProvider
        {
            public override void Load()
            {
                var file = new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes, writable: false)).Build();
                var data = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
                foreach (var (path, value) in file.AsEnumerable())
                {
                    if (value is not null) data[FileKey(path)] = value;
                }

                Data = data;
            }

            // Each level of a nested key in its environment form: "cloud:url" is CLOUD:URL, "webTimeoutSeconds" WEB_TIMEOUT_SECONDS.
            private static string FileKey(string path)
            {
                var levels = path.Split(ConfigurationPath.KeyDelimiter);
                for (var i = 0; i < levels.Length; i++) levels[i] = EnvironmentName(levels[i])[EnvironmentPrefix.Length..];
                return string.Join(ConfigurationPath.KeyDelimiter, levels);
            }
        }
    }

    /// <summary>The environment of a test or a tool: asked for one name at a time, never listed.</summary>
    private sealed class StandInEnvironmentSource(Func<string, string?> environment) : IConfigurationSource
    {
        public IConfigurationProvider Build(IConfigurationBuilder builder) => new Provider(environment);

        private sealed class Provider(Func<string, string?> environment) : ConfigurationProvider
        {
            public override bool TryGet(string key, out string? value)
            {
                value = environment(EnvironmentPrefix + key.Replace(ConfigurationPath.KeyDelimiter, "__", StringComparison.Ordinal));
                return value is not null;
            }
        }
    }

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
