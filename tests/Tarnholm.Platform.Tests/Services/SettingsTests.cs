using Tarnholm.Platform.Services;

namespace Tarnholm.Platform.Tests.Services;

public class SettingsTests
{
    /// <summary>
    /// This constant hides System.IO.File inside the class, which is why file calls below spell out
    /// the full name. "broken" holds text where the tests ask for a number or a bool.
    /// </summary>
    private const string File = """
        {
          "timeServiceUrl": "https://time.example/",
          "primaryAdvertFill": true,
          "webTimeoutSeconds": 4,
          "tuning": { "pawnPrice": 15 },
          "broken": "many"
        }
        """;

    [Fact]
    public void FileValuesAreReadWithTypedGetters()
    {
        using var temp = new TempFolder();
        var settings = Load(temp, File, _ => null);

        Assert.Equal("https://time.example/", settings.GetString("timeServiceUrl"));
        Assert.True(settings.GetBool("primaryAdvertFill", false));
        Assert.Equal(4, settings.GetInt(SettingKeys.WebTimeoutSeconds, 5));
        // The same JSON number reads as an int or as a double.
        Assert.Equal(4.0, settings.GetDouble(SettingKeys.WebTimeoutSeconds, 5));
        Assert.Equal(15, settings.GetInt("tuning.pawnPrice", 0));
        Assert.Equal("fallback", settings.GetString("absent", "fallback"));
        Assert.False(settings.HasValue("absent"));
    }

    [Fact]
    public void TheEnvironmentOverridesTheFileAndTheCommandLineOverridesBoth()
    {
        using var temp = new TempFolder();
        // Stands in for the process environment. The double underscore in the second name
        // corresponds to the dot in tuning.pawnPrice.
        var environment = new Dictionary<string, string>
        {
            ["TARNHOLM_TIME_SERVICE_URL"] = "https://env.example/",
            ["TARNHOLM_TUNING__PAWN_PRICE"] = "20",
            ["TARNHOLM_PRIMARY_ADVERT_FILL"] = "0",
        };
        var overrides = new Dictionary<string, string> { ["primaryAdvertFill"] = "yes" };

        var settings = Load(temp, File, environment.GetValueOrDefault, overrides);

        Assert.Equal("https://env.example/", settings.GetString("timeServiceUrl"));
        Assert.Equal(20, settings.GetInt("tuning.pawnPrice", 0));
        // The environment says "0" and the override says "yes", so true shows that the command
        // line wins. It also shows that both spellings count as booleans.
        Assert.True(settings.GetBool("primaryAdvertFill", false));
    }

    [Fact]
    public void AValueThatDoesNotParseGivesTheDefaultAndOneLogLine()
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();
        var settings = Load(temp, File, _ => null, log: log);

        Assert.Equal(3, settings.GetInt("broken", 3));
        Assert.Equal(3, settings.GetInt("broken", 3));
        Assert.True(settings.GetBool("broken", true));

        // Three reads fail, two as int and one as bool, yet there is one warning: it is given once
        // per key, not per read or per type.
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warn);
        // The message must not repeat the value, which could be something private.
        Assert.DoesNotContain("many", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null means that no file is written at all. "[1]" is valid JSON, but its root is not an
    /// object, so it counts as damaged.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1]")]
    public void AMissingOrDamagedFileGivesTheDefaults(string? content)
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();

        var settings = Load(temp, content, _ => null, log: log);

        Assert.Equal(5, settings.GetInt(SettingKeys.WebTimeoutSeconds, 5));
        Assert.Single(log.Entries);
    }

    /// <summary>
    /// Each capital starts a new word after an underscore and a dot becomes two underscores, so
    /// tuning.pawnPrice gives TUNING__PAWN_PRICE behind the TARNHOLM_ prefix.
    /// </summary>
    [Theory]
    [InlineData("timeServiceUrl", "TARNHOLM_TIME_SERVICE_URL")]
    [InlineData("supportEmail", "TARNHOLM_SUPPORT_EMAIL")]
    [InlineData("tuning.pawnPrice", "TARNHOLM_TUNING__PAWN_PRICE")]
    [InlineData("rewardedAdUnitId", "TARNHOLM_REWARDED_AD_UNIT_ID")]
    [InlineData("gold", "TARNHOLM_GOLD")]
    public void EnvironmentNamesAreUpperSnakeCase(string key, string expected)
    {
        Assert.Equal(expected, LayeredSettings.EnvironmentName(key));
    }

    /// <summary>
    /// The text is split at the first "=", so a value may contain further ones, as in "?x=1". An
    /// empty value is accepted, an empty key is not.
    /// </summary>
    [Theory]
    [InlineData("timeServiceUrl=https://a.example/?x=1", true, "timeServiceUrl", "https://a.example/?x=1")]
    [InlineData("advertTestMode=", true, "advertTestMode", "")]
    [InlineData("=value", false, "", "")]
    [InlineData("novalue", false, "", "")]
    public void CommandLineOverridesParseAsKeyEqualsValue(string text, bool ok, string key, string value)
    {
        Assert.Equal(ok, LayeredSettings.TryParseOverride(text, out var parsedKey, out var parsedValue));
        if (ok)
        {
            Assert.Equal(key, parsedKey);
            Assert.Equal(value, parsedValue);
        }
    }

    [Fact]
    public void TheShippedSettingsFileIsReadableAndHasNoSecretKeys()
    {
        // Five steps up lead from the build output (bin, configuration, framework) through the
        // test project and the tests folder to the repository root.
        var shipped = Path.GetFullPath(Path.Combine(
            AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Tarnholm", LayeredSettings.FileName));
        var log = new MemoryLog();

        var settings = LayeredSettings.Load(shipped, log, environment: _ => null);

        // A missing or damaged file would leave a log entry, so an empty log shows that the file
        // was found and parsed.
        Assert.Empty(log.Entries);
        Assert.True(settings.HasValue("promoCodesUrl"));
        var text = System.IO.File.ReadAllText(shipped);
        Assert.DoesNotContain("password", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("secret", text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_process_environment_is_read_under_the_TARNHOLM_names_when_no_stand_in_is_given()
    {
        using var temp = new TempFolder();
        // Maps to settingsProbe.waveCount, a key made up for this test so that it does not disturb
        // others.
        const string name = "TARNHOLM_SETTINGS_PROBE__WAVE_COUNT";
        Environment.SetEnvironmentVariable(name, "9");
        try
        {
            // A null environment selects the real process variables, unlike a delegate that
            // returns null, which acts as an empty environment.
            var settings = Load(temp, """{ "settingsProbe": { "waveCount": 4 }, "webTimeoutSeconds": 6 }""", environment: null);

            Assert.Equal(9, settings.GetInt("settingsProbe.waveCount", 0));
            // No variable is set for this key here, so the value comes from the file.
            Assert.Equal(6, settings.GetInt(SettingKeys.WebTimeoutSeconds, 5));
        }
        finally
        {
            // The variable belongs to the whole process. Setting it to null removes it, even when
            // an assertion has failed.
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    [Fact]
    public void File_values_of_every_kind_read_through_the_typed_getters()
    {
        using var temp = new TempFolder();
        var settings = Load(temp, """
            {
              // comments and trailing commas are fine in a hand-edited file
              "flag": true, "off": false, "ratio": 2.5, "nothing": null, "text": "x",
              "deep": { "er": { "count": 3 } },
            }
            """, _ => null);

        Assert.True(settings.GetBool("flag", false));
        Assert.False(settings.GetBool("off", true));
        Assert.Equal(2.5, settings.GetDouble("ratio", 0));
        // A JSON null counts as no value, just like an absent key.
        Assert.False(settings.HasValue("nothing"));
        Assert.Equal("x", settings.GetString("text"));
        Assert.Equal(3, settings.GetInt("deep.er.count", 0));
    }

    /// <summary>
    /// Writes the content under the settings file name and loads it. Null content leaves the file
    /// missing, and a null environment is passed on, so it means the process environment.
    /// </summary>
    private static LayeredSettings Load(
        TempFolder temp,
        string? content,
        Func<string, string?>? environment,
        Dictionary<string, string>? overrides = null,
        MemoryLog? log = null)
    {
        var file = temp.File(LayeredSettings.FileName);
        if (content is not null)
        {
            System.IO.File.WriteAllText(file, content);
        }

        return LayeredSettings.Load(file, log ?? new MemoryLog(), overrides, environment);
    }
}
