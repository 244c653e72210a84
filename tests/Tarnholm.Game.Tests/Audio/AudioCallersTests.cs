/*
 * Pins the names and numbers of AudioCallers, so that renaming, renumbering, adding or removing a
 * member fails a test.
 */
using Tarnholm.Platform.Audio;

namespace Tarnholm.Game.Tests.Audio;

public class AudioCallersTests
{
    [Theory]
    [InlineData("click", 0)]
    [InlineData("scoreCount", 1)]
    [InlineData("pieceDestroy", 2)]
    [InlineData("laser", 3)]
    [InlineData("sword", 4)]
    [InlineData("explose", 5)]
    [InlineData("lose", 6)]
    [InlineData("start", 7)]
    [InlineData("win", 8)]
    [InlineData("put", 9)]
    [InlineData("buy", 10)]
    [InlineData("giftOpen", 11)]
    [InlineData("takeItem", 12)]
    [InlineData("levelUp", 13)]
    public void Identifier_has_its_fixed_number(string name, int value)
    {
        Assert.True(Enum.TryParse<AudioCallers>(name, ignoreCase: false, out var id), name);
        Assert.Equal(value, (int)id);
        Assert.Equal(name, id.ToString());
    }

    [Fact]
    public void Identifiers_are_exactly_zero_to_thirteen_without_gaps()
    {
        // GetValues lists a number once per member that has it, so a duplicate shows up as well as
        // a gap. The second argument of Range is a count: 14 values, 0 to 13.
        var values = Enum.GetValues<AudioCallers>().Select(v => (int)v).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 14), values);
    }
}
