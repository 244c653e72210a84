/*
 * Pins down how loop type and loop count shape a tween's value, its step and completion events,
 * and its lifetime. Pure value checks call Goto with an absolute time on a tween that has no
 * runner. Checks that count callbacks or look at removal add the tween to a TweenRunner and
 * advance it by elapsed time through Run or Step. The tweens read from and write to a Slot, so the
 * assertions look at the slot afterwards.
 */
using System.Numerics;
using Tarnholm.Platform.Tweens;
using static Tarnholm.Platform.Tests.Tweens.TweenTestKit;

namespace Tarnholm.Platform.Tests.Tweens;

public class LoopTests
{
    /// <summary>
    /// The tween runs 0 to 10 in 1 s, three times. Yoyo at 1.25 is a quarter into the way back, 10
    /// - 2.5 = 7.5; Incremental at 2.5 is two full loops plus half, 25. A loop boundary belongs to
    /// the next loop, so Restart at 2 gives 0, but at 3 no loop follows and the value stays 10.
    /// Time 9 lies past the end and holds the final value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1f, 10f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 1.999f, 9.99f)]
    [InlineData(LoopType.Restart, 2f, 0f)]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Incremental, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3f, 30f)]
    [InlineData(LoopType.Yoyo, 9f, 10f)]
    public void Three_loops_value_by_time(LoopType type, float time, float expected)
    {
        var s = new Slot<float>(0f);
        FloatTo(s, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type).Goto(time);
        Assert.Equal(expected, s.Value, 4);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Incremental, 4, 40f)]
    public void Loop_count_is_honoured(LoopType type, int loops, float final)
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        int steps = 0, completes = 0, kills = 0;
        var t = runner.Add(FloatTo(s, 10f, 0.5f).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++).OnKill(() => kills++));
        // Stops 0.1 s short of the end: three loops give 1.4 s, so the loop ends at 0.5 and 1.0
        // have been counted and the last has not.
        Run(runner, 0.5f * loops - 0.1f);
        Assert.True(t.IsActive);
        Assert.Equal(loops - 1, steps);
        Assert.Equal(0, completes);
        Run(runner, 1f);
        Assert.Equal(final, s.Value);
        // The last loop end raises the step event as well as completion, so the steps equal the
        // loop count.
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void Yoyo_comes_back_along_the_same_curve()
    {
        var s = new Slot<float>(0f);
        var t = FloatTo(s, 10f, 1f).SetEase(Ease.OutBounce).SetLoops(2, LoopType.Yoyo);
        t.Goto(0.3f);
        float there = s.Value;
        // 1.7 is 0.7 into the way back, which mirrors to 0.3 on the forward curve. Easing afresh
        // from 10 to 0 would bounce near 0 instead and miss this value.
        t.Goto(1.7f);
        Assert.Equal(there, s.Value, 1e-4f);
    }

    [Fact]
    public void Endless_yoyo_keeps_going()
    {
        // The arrow bob: up to its height over 0.8 s and back, for ever.
        var y = new Slot<float>(0f);
        var runner = new TweenRunner();
        var t = runner.Add(FloatTo(y, 135f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
        // A loop count of -1 means endless, so there is no finite full length.
        Assert.True(float.IsPositiveInfinity(t.FullDuration));
        Run(runner, 600f);
        Assert.True(t.IsActive);
        Assert.False(t.IsComplete);
        // 600 / 0.8 = 750 passes; an even number leaves the yoyo back at 0, and 0.4 s more is
        // halfway up, 67.5.
        Assert.Equal(750, t.CompletedLoops);
        Assert.Equal(0f, y.Value, 2);
        Run(runner, 0.4f);
        Assert.Equal(67.5f, y.Value, 1);
        Run(runner, 0.4f);
        Assert.Equal(135f, y.Value, 1);
        Assert.Equal(1, runner.Count);
    }

    [Fact]
    public void A_big_step_counts_every_loop_it_jumps_over()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        int steps = 0;
        runner.Add(FloatTo(s, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(-1).OnStepComplete(() => steps++));
        runner.Step(0f, 0f);
        runner.Step(1.1f, 1.1f);
        // 1.1 / 0.25 = 4.4, so one step crosses four loop ends and stops 0.4 into the fifth loop.
        Assert.Equal(4, steps);
        Assert.Equal(0.4f, s.Value, 4);
    }

    [Fact]
    public void Completing_an_endless_tween_stops_at_the_end_of_its_loop()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        int completes = 0;
        var t = runner.Add(FloatTo(s, 1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++));
        Run(runner, 1.25f);
        // An endless tween has no last loop, so completing it finishes the pass in progress. 1.25
        // s is 2.5 passes; the third runs upward and therefore ends on 1.2 with three loops
        // counted.
        t.Kill(complete: true);
        Assert.Equal(1.2f, s.Value);
        Assert.Equal(3, t.CompletedLoops);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Scale_pulse_loops_forever_back_and_forth()
    {
        var scale = new Slot<Vector3>(Vector3.One);
        var t = Tween.To(scale.Get, scale.Set, new Vector3(1.2f), 0.5f).SetLoops(-1, LoopType.Yoyo);
        t.Goto(0.5f);
        Assert.Equal(new Vector3(1.2f), scale.Value);
        t.Goto(1f);
        Assert.Equal(Vector3.One, scale.Value);
        t.Goto(1.5f);
        Assert.Equal(new Vector3(1.2f), scale.Value);
    }

    [Fact]
    public void Incremental_rotation_keeps_turning()
    {
        var q = new Slot<Quaternion>(Quaternion.Identity);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Tween.To(q.Get, q.Set, quarter, 1f).SetEase(Ease.Linear).SetLoops(4, LoopType.Incremental).Goto(2.5f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.5f * MathF.PI / 2f);
        // A quaternion and its negation are the same rotation, hence the absolute value; a dot
        // product of 1 means the two match. The target is 2.5 quarter turns, 225 degrees.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, q.Value)), 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Loop_counts_other_than_positive_or_endless_are_refused(int loops)
    {
        var s = new Slot<float>(0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(s, 1f, 1f).SetLoops(loops));
    }

    [Fact]
    public void Loops_and_delay_cannot_change_once_started()
    {
        var s = new Slot<float>(0f);
        var t = FloatTo(s, 1f, 1f);
        // Goto counts as starting, even without a runner.
        t.Goto(0.1f);
        Assert.Throws<InvalidOperationException>(() => t.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => t.SetDelay(1f));
    }

    [Fact]
    public void Delay_comes_once_before_all_loops()
    {
        var s = new Slot<float>(0f);
        var t = FloatTo(s, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo);
        // 0.5 + 2 × 1 = 2.5: the delay is counted once, not per loop.
        Assert.Equal(2.5f, t.FullDuration);
        t.Goto(0.4f);
        // The slot is not written during the delay, not even with its start value.
        Assert.Equal(0, s.Writes);
        t.Goto(1.0f);
        Assert.Equal(5f, s.Value, 4);
        // 1.5 s after the delay is halfway back, 5. A delay repeated before the second loop would
        // still hold 10 here.
        t.Goto(2.0f);
        Assert.Equal(5f, s.Value, 4);
    }
}
