using Tarnholm.Game.Battle;
using Tarnholm.Platform.Audio;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>When strikes land: a new target is struck one cooldown (plus the animation's lead) after it was chosen, then on each kind's rhythm.</summary>
public class StrikeTests
{
    private const double Frame = 1.0 / 60.0;
    private const float Lead = Tuning.Animation.AttackStrikeMoment;

    [Theory]
    [InlineData("Rw 2,3", "Bb 2,1", 0f, Tuning.Strike.LaserBeamSeconds)]
    [InlineData("Qw 2,3", "Bb 2,1", 0f, Tuning.Strike.LaserBeamSeconds)]
    [InlineData("Bw 2,3", "Rb 3,2", 0f, Tuning.Strike.LaserBeamSeconds)]
    [InlineData("Kw 2,3", "Bb 2,2", 0f, Tuning.Strike.MeleeFlashSeconds)]
    [InlineData("Pw 2,3", "Rb 3,2", 0f, Tuning.Strike.MeleeFlashSeconds)]
    [InlineData("Nw 2,3", "Rb 3,5", 0.9f, 1.4f)]
    public void First_strike_one_cooldown_after_the_choice_then_on_the_kinds_rhythm(string attackerSpec, string targetSpec, float hitDelay, float strikeLength)
    {
        var h = new BattleHarness();
        var attacker = BoardSpec.PlaceOne(h, attackerSpec);
        var target = BoardSpec.PlaceOne(h, targetSpec);

        var chosen = h.StepUntil(() => attacker.targetPiece == target);
        var full = target.currentHealth;
        var first = h.StepUntil(() => target.currentHealth < full);
        Assert.Equal(full - attacker.damage, target.currentHealth);
        var second = h.StepUntil(() => target.currentHealth < full - attacker.damage);

        Assert.InRange(first - chosen, attacker.cooldown + Lead + hitDelay - Frame, attacker.cooldown + Lead + hitDelay + 2 * Frame);
        var period = Lead + strikeLength + attacker.cooldown;
        Assert.InRange(second - first, period - 2 * Frame, period + 2 * Frame);
        Assert.Contains(attacker, target.enemies);
    }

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
        Assert.True(h.EffectCount(sound) >= 1);
    }

    [Fact]
    public void The_knight_hits_a_target_that_started_moving_but_not_one_that_died_meanwhile()
    {
        var h = new BattleHarness();
        var knight = h.Place<Knight>(PieceColor.white, 2, 3);
        var target = h.Place<Rook>(PieceColor.black, 3, 5);
        h.StepUntil(() => knight.attackParticle!.ActiveSelf);

        // The target kills something now and starts moving off before the blast lands.
        var victim = h.Place<Pawn>(PieceColor.white, 3, 6);
        h.Hurt(victim, victim.health);
        h.Capture(target, victim);
        Assert.True(target.move);
        h.Step(0.85);
        Assert.Equal(target.health - knight.damage, target.currentHealth);

        Assert.False(knight.move);
    }

    [Fact]
    public void The_knights_late_hit_on_a_target_killed_meanwhile_is_refused()
    {
        var h = new BattleHarness();
        var knight = h.Place<Knight>(PieceColor.white, 2, 3);
        var target = h.Place<Rook>(PieceColor.black, 3, 5);
        h.StepUntil(() => knight.attackParticle!.ActiveSelf);

        Assert.True(h.Hurt(target, target.currentHealth));
        var dead = target.currentHealth;
        h.Step(0.85);
        Assert.Equal(dead, target.currentHealth);
        Assert.False(knight.move);
        Assert.Same(h.Cell(2, 3), knight.Transform.Parent);
    }
}
