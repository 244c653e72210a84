namespace Tarnholm.Game.Tests;

public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_king_stands_out_from_the_board_at_every_size(int size)
    {
        var icon = GameIcon.Render(size);
        Assert.Equal(size * size * 4, icon.Length);

        // A rounded tile: see-through corners, solid inside.
        Assert.Equal(0, Alpha(icon, size, 0, 0));
        Assert.Equal(0, Alpha(icon, size, size - 1, size - 1));
        Assert.Equal(255, Alpha(icon, size, size / 2, size / 2));

        // The ivory body, with a dark outline between it and the board beside it.
        var row = (int)(0.62f * size);
        var body = (int)(0.545f * size);
        Assert.True(Luminance(icon, size, body, row) > 0.7f, $"the body at {size} px is not light");
        var darkest = Enumerable.Range(body + 1, Math.Max(2, size / 5)).Min(x => Luminance(icon, size, x, row));
        Assert.True(darkest < 0.25f, $"no outline right of the body at {size} px (darkest {darkest:0.00})");

        // The gold crown in the upper part.
        var gold = false;
        for (var y = 0; y < size / 2 && !gold; y++)
        {
            for (var x = size / 4; x < 3 * size / 4 && !gold; x++)
            {
                var i = (y * size + x) * 4;
                gold = icon[i] > 200 && icon[i + 2] < 120 && icon[i] - icon[i + 2] > 110;
            }
        }

        Assert.True(gold, $"no gold crown at {size} px");
    }

    [Fact]
    public void Too_small_a_size_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Render(4));
    }

    private static int Alpha(byte[] icon, int size, int x, int y) => icon[(y * size + x) * 4 + 3];

    private static float Luminance(byte[] icon, int size, int x, int y)
    {
        var i = (y * size + x) * 4;
        return (0.2126f * icon[i] + 0.7152f * icon[i + 1] + 0.0722f * icon[i + 2]) / 255f;
    }
}
