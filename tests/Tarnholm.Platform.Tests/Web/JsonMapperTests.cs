/*
 * Pins down how JsonMapper fills objects with public fields: which keys match, what happens to
 * absent ones and which texts are refused. The nested Record type is the shared sample, and its
 * non-empty defaults reveal whether a field was touched.
 */
using Tarnholm.Platform.Web;

namespace Tarnholm.Platform.Tests.Web;

public class JsonMapperTests
{
    [Fact]
    public void FieldsMapByTheirExactNameAndMissingOnesKeepTheirDefaults()
    {
        // "Gold" differs from the field gold in case, so gold stays 100, and "extra" has no field
        // and is ignored. The level object gives just xp, so levelNumber keeps its 1.
        var data = JsonMapper.FromJson<Record>("{\"userName\":\"Ann\",\"Gold\":5,\"items\":[1,2],\"extra\":true,\"level\":{\"xp\":40}}")!;

        Assert.Equal("Ann", data.userName);
        Assert.Equal(100, data.gold);
        Assert.Equal([1, 2], data.items);
        Assert.Equal(1, data.level.levelNumber);
        Assert.Equal(40, data.level.xp);
    }

    [Theory]
    [InlineData("{\"userName\": ")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"gold\":\"lots\"}")]
    public void TextThatDoesNotMapIsRefused(string json)
    {
        Assert.False(JsonMapper.TryFromJson<Record>(json, out _));
    }

    [Fact]
    public void ARecordRoundTripsThroughText()
    {
        // These values differ from the defaults, so a field lost on the way would show.
        var data = new Record { userName = "Bob", gold = 7, items = [3] };

        var back = JsonMapper.FromJson<Record>(JsonMapper.ToJson(data))!;

        Assert.Equal("Bob", back.userName);
        Assert.Equal(7, back.gold);
        Assert.Equal([3], back.items);
    }

    /// <summary>
    /// The field names are the JSON keys, so renaming one breaks the tests.
    /// </summary>
    public sealed class Record
    {
        public string userName = "Guest";
        public int gold = 100;
        public int[] items = [];
        public LevelData level = new();

        public sealed class LevelData
        {
            public int levelNumber = 1;
            public int xp;
        }
    }
}
