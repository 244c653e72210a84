/*
 * Checks the music level both as a plain function of the income multiplier and the two Kings'
 * shares of health, and as a running battle passes it on to the audio.
 */
using Tarnholm.Game.Battle;

namespace Tarnholm.Game.Tests.Battle;

public class BattleMusicTests
{
    [Theory]
    [InlineData(1, 1f, 1f, 0)]
    [InlineData(2, 1f, 1f, 1)]
    [InlineData(4, 1f, 1f, 2)]
    [InlineData(64, 1f, 1f, 2)]
    [InlineData(1, 0.49f, 1f, 3)]
    [InlineData(1, 1f, 0.3f, 3)]
    [InlineData(2, 0.5f, 0.5f, 1)]
    public void The_music_rises_with_each_doubling_and_peaks_while_a_King_is_below_half(int multiplier, float white, float black, int level) =>
        Assert.Equal(level, BattleMusic.LevelFor(multiplier, white, black));

    [Fact]
    public void The_battle_tells_the_music_its_level_as_it_changes()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(2);
        Assert.Equal(0, h.Audio.MusicIntensity);

        h.Step(Tuning.Battle.MultiplierPeriod + 0.1);
        Assert.Equal(1, h.Audio.MusicIntensity);

        // At 0.4 of its health the King is below half, so level 3 replaces the 1 that the
        // multiplier gives.
        BattleHarness.SetHealth(h.BlackKing, h.BlackKing.health * 0.4f);
        h.Frames(1);
        Assert.Equal(3, h.Audio.MusicIntensity);
    }
}
