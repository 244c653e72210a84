/*
 * Exercises the JSON preferences file through real files in a temporary folder. Tests usually
 * write with one instance and read with a second, which shows what reached the disk; none calls
 * Save, so each set or delete has to be stored by itself. The rest cover type mismatches, stray
 * temporary files, and damaged content that must be set aside without blocking later writes.
 */
using System.Text.Json.Nodes;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Tests.Storage;

public class JsonFilePreferencesTests
{
    [Fact]
    public void ValuesSurviveANewInstance()
    {
        using var temp = new TempFolder();
        var file = temp.File("preferences.json");
        var first = new JsonFilePreferences(file, new MemoryLog());
        first.SetInt("loginRemember", 1);
        first.SetString("email", "ann@example.com");
        first.SetInt("music", 0);
        first.DeleteKey("music");

        var second = new JsonFilePreferences(file, new MemoryLog());

        Assert.Equal(1, second.GetInt("loginRemember"));
        Assert.Equal("ann@example.com", second.GetString("email"));
        Assert.False(second.HasKey("music"));
        // The default 7 differs from the 0 stored earlier, so a delete that failed to reach the
        // file would show.
        Assert.Equal(7, second.GetInt("music", 7));
    }

    [Fact]
    public void AKeyOfTheOtherTypeReadsAsTheDefault()
    {
        using var temp = new TempFolder();
        var prefs = new JsonFilePreferences(temp.File("p.json"), new MemoryLog());
        prefs.SetString("email", "x");
        prefs.SetInt("eula", 1);

        // A type mismatch yields the caller's default instead of a conversion or an exception,
        // while HasKey still reports the key.
        Assert.Equal(-1, prefs.GetInt("email", -1));
        Assert.Equal("none", prefs.GetString("eula", "none"));
        Assert.True(prefs.HasKey("email"));
    }

    [Fact]
    public void SavingReplacesTheFileWholeAndLeavesNoTemporaryFiles()
    {
        using var temp = new TempFolder();
        var file = temp.File("preferences.json");
        var prefs = new JsonFilePreferences(file, new MemoryLog());
        for (var i = 0; i < 20; i++)
        {
            prefs.SetInt("counter", i);
        }

        // Twenty saves, 0 to 19, must leave one parseable document that holds the last value.
        var stored = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal(19, (int)stored["counter"]!);
        Assert.Equal([file], Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void AStrayTemporaryFileFromAnInterruptedSaveIsIgnored()
    {
        using var temp = new TempFolder();
        var file = temp.File("preferences.json");
        new JsonFilePreferences(file, new MemoryLog()).SetInt("eula", 1);
        // The fragment says eula is 0 while the real file says 1, so reading the wrong file would
        // change the result.
        File.WriteAllText(temp.File(".preferences.json.0123.tmp"), "{\"eula\": 0, \"bro");

        var log = new MemoryLog();
        var reread = new JsonFilePreferences(file, log);

        Assert.Equal(1, reread.GetInt("eula"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Damage includes valid JSON of the wrong shape: a root that isn't an object, a nested value,
    /// a fraction, or a repeated key.
    /// </summary>
    [Theory]
    [InlineData("{\"eula\": 1, \"email\": ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"eula\": {\"nested\": 1}}")]
    [InlineData("{\"eula\": 1.5}")]
    [InlineData("{\"eula\": 1, \"eula\": 2}")]
    [InlineData("\u0000\u0001garbage")]
    public void ADamagedFileIsMovedAsideAndReadsAsDefaults(string content)
    {
        using var temp = new TempFolder();
        var file = temp.File("preferences.json");
        File.WriteAllText(file, content);
        var log = new MemoryLog();

        var prefs = new JsonFilePreferences(file, log);

        // Nothing is salvaged: the first case has a readable eula of 1 before the break, yet the
        // default 0 comes back.
        Assert.Equal(0, prefs.GetInt("eula"));
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(temp.Path, "preferences.json.damaged-*"));
        // The file set aside keeps its exact content, so the user's data can still be examined.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("damaged", StringComparison.Ordinal));

        prefs.SetInt("eula", 1);
        Assert.Equal(1, new JsonFilePreferences(file, new MemoryLog()).GetInt("eula"));
    }
}
