/*
 * Takes one key of the in-memory preferences through absent, integer, string and deleted states,
 * checking what each read returns.
 */
using Tarnholm.Platform.Storage;

namespace Tarnholm.Platform.Tests.Storage;

public class MemoryPreferencesTests
{
    [Fact]
    public void Keeps_values_by_kind_and_falls_back_to_the_default()
    {
        var p = new MemoryPreferences();
        Assert.Equal(1, p.GetInt("vibration", 1));
        p.SetInt("vibration", 0);
        Assert.Equal(0, p.GetInt("vibration", 1));
        p.SetString("vibration", "off");
        // Setting the string replaced the integer 0, so the integer read falls back to 7.
        Assert.Equal(7, p.GetInt("vibration", 7));
        Assert.Equal("off", p.GetString("vibration"));
        p.DeleteKey("vibration");
        Assert.False(p.HasKey("vibration"));
    }
}
