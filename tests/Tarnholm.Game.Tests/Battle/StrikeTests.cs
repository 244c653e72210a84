/*
 * Places an attacker and an enemy within its reach, then steps the battle until the strike becomes
 * visible. A piece with a laser is followed through its beam, the others through their
 * attackParticle object, and both paths end by checking that the expected sound was played.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Audio;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>How each kind's strike shows: the beam to its target, the sword's flash, the blast, with their sounds.</summary>
public class StrikeTests
{
    [Theory]
    [InlineData("Rw 2,3", "Bb 2,1", AudioCallers.laser)]
    [InlineData("Kw 2,3", "Bb 2,2", AudioCallers.sword)]
    [InlineData("Pw 2,3", "Rb 3,2", AudioCallers.sword)]
    [InlineData("Nw 2,3", "Rb 3,5", AudioCallers.explose)]
    public void Every_kind_shows_its_strike(string attackerSpec, string targetSpec, AudioCallers sound)
    {
        var h = new BattleHarness();
        var attacker = BoardSpec.PlaceOne(h, attackerSpec);
        var target = BoardSpec.PlaceOne(h, targetSpec);
        var fx = attacker.attackParticle!;
        var seen = false;
        if (attacker.laser is { } laser)
        {
            h.StepUntil(() => laser.Laser is { Enabled: true });
            h.Frames(1);
            var line = laser.Laser!;
            Assert.Equal(target.Transform.Position.X, line.EndPoint.X, 3);
            Assert.Equal(target.Transform.Position.Y + Tuning.Strike.BeamEndHeight, line.EndPoint.Y, 3);
            seen = true;
            // Stepping 0.05 s beyond LaserBeamSeconds keeps the check clear of the frame on which
            // the beam goes out.
            h.Step(Tuning.Strike.LaserBeamSeconds + 0.05);
            Assert.False(line.Enabled);
            Assert.Equal(line.StartPoint, line.EndPoint);
        }
        else
        {
            h.StepUntil(() => fx.ActiveSelf);
            seen = true;
            h.StepUntil(() => !fx.ActiveSelf, 3);
        }
        Assert.True(seen);
        // A lower bound, because the attacker may strike again while the test steps on.
        Assert.True(h.EffectCount(sound) >= 1);
    }
}
