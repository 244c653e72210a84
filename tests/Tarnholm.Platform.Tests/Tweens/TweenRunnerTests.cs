/*
 * Checks the TweenRunner as the owner and clock of running tweens. Add hands it a tween, Step
 * advances its tweens by a scaled and an unscaled time, and a tween leaves it by completing, by
 * being killed, or by losing its target. Much of the code is about what may happen in the middle
 * of a step: callbacks that add, kill, throw or step again. The rest covers pausing, waiting,
 * ownership, rejected step times, and a memory check that stepping many looping tweens allocates
 * nothing.
 */
using System.Numerics;
using Tarnholm.Platform.Tweens;
using static Tarnholm.Platform.Tests.Tweens.TweenTestKit;

namespace Tarnholm.Platform.Tests.Tweens;

public class TweenRunnerTests
{
    [Fact]
    public void Kill_leaves_the_value_where_it_was_and_skips_completion()
    {
        var fill = new Slot<float>(1f);
        var runner = new TweenRunner();
        int completes = 0, kills = 0;
        var t = runner.Add(FloatTo(fill, 0f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++));
        runner.Step(0.25f, 0.25f);
        t.Kill();
        runner.Step(1f, 1f);
        // Linear from 1 to 0 over 1 s: after 0.25 s the value is 0.75, and the step after the kill
        // must not move it.
        Assert.Equal(0.75f, fill.Value, 5);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.Equal(0, runner.Count);
        // Killing a dead tween does nothing, so the kill event stays at one.
        t.Kill();
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes_once()
    {
        var fill = new Slot<float>(1f);
        var runner = new TweenRunner();
        int completes = 0, kills = 0;
        var t = runner.Add(FloatTo(fill, 0.3f, 1f).OnComplete(() => completes++).OnKill(() => kills++));
        runner.Step(0.25f, 0.25f);
        // Completion and kill are both raised, once each, and the value lands exactly on the end.
        t.Kill(complete: true);
        runner.Step(1f, 1f);
        Assert.Equal(0.3f, fill.Value);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Completing_before_the_first_step_still_reads_the_start_and_lands_on_the_end()
    {
        var s = new Slot<float>(2f);
        int starts = 0;
        var t = new TweenRunner().Add(FloatTo(s, 5f, 1f).SetDelay(3f).OnStart(() => starts++));
        // Still inside the 3 s delay and never stepped. Completing must first read the start value
        // 2 and raise OnStart, so that callbacks see the usual order of a tween's life.
        t.Complete();
        Assert.Equal(5f, s.Value);
        Assert.Equal(2f, t.StartValue);
        Assert.Equal(1, starts);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_by_target_or_id_reaches_only_matching_tweens()
    {
        var pieceA = new FakeTarget();
        var pieceB = new FakeTarget();
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        var a1 = runner.Add(FloatTo(s, 1f, 1f).SetTarget(pieceA));
        var a2 = runner.Add(FloatTo(s, 1f, 1f).SetTarget(pieceA));
        var b = runner.Add(FloatTo(s, 1f, 1f).SetTarget(pieceB));
        var arrow = runner.Add(FloatTo(s, 1f, 1f).SetId("arrow"));
        var free = runner.Add(FloatTo(s, 1f, 1f));

        // Kill returns how many tweens it matched. Tweens without that target or id are left
        // alone, including the one that has neither.
        Assert.Equal(2, runner.Kill(pieceA));
        Assert.Equal(1, runner.Kill("arrow"));
        Assert.Equal(0, runner.Kill("nothing"));
        Assert.False(a1.IsActive);
        Assert.False(a2.IsActive);
        Assert.False(arrow.IsActive);
        Assert.True(b.IsActive);
        Assert.True(free.IsActive);
        // Killed tweens stop counting at once, with no step in between.
        Assert.Equal(2, runner.Count);
    }

    [Fact]
    public void Kill_all_stops_everything_without_completing()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        int completes = 0;
        for (int i = 0; i < 5; i++)
            runner.Add(FloatTo(s, 1f, 1f).OnComplete(() => completes++));
        runner.Add(new Sequence().AppendInterval(1f).AppendCallback(() => completes++));
        runner.Step(0.5f, 0.5f);
        float value = s.Value;
        // Five tweens plus one sequence. A sequence counts as one, whatever it contains.
        Assert.Equal(6, runner.KillAll());
        runner.Step(1f, 1f);
        Assert.Equal(0, runner.Count);
        Assert.Equal(0, completes);
        Assert.Equal(value, s.Value);
    }

    [Fact]
    public void A_dead_target_is_killed_silently_at_the_next_step()
    {
        var piece = new FakeTarget();
        var pos = new Slot<Vector3>(Vector3.Zero);
        var runner = new TweenRunner();
        int callbacks = 0;
        // The weights 1, 100 and 1000 keep the three callbacks apart in one sum.
        var t = runner.Add(Tween.To(pos.Get, pos.Set, Vector3.One, 1f).SetTarget(piece)
            .OnUpdate(() => callbacks++).OnComplete(() => callbacks += 100).OnKill(() => callbacks += 1000));
        runner.Step(0.5f, 0.5f);
        int writes = pos.Writes;
        piece.IsAlive = false;
        // The target's death goes unnoticed until the runner steps again.
        Assert.True(t.IsActive);
        runner.Step(1f, 1f);
        Assert.False(t.IsActive);
        Assert.Equal(writes, pos.Writes);
        // One update from the first step, and neither completion nor kill: a dead target ends its
        // tween without calling back.
        Assert.Equal(1, callbacks);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void A_paused_game_clock_freezes_scaled_tweens_while_unscaled_ones_go_on()
    {
        var world = new Slot<float>(0f);
        var ui = new Slot<float>(0f);
        var runner = new TweenRunner();
        runner.Add(FloatTo(world, 1f, 1f).SetEase(Ease.Linear));
        runner.Add(FloatTo(ui, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaledTime: true));
        runner.Step(0.25f, 0.25f);
        // Scaled time comes first, unscaled second. The world tween advances 0.25 + 0 + 0.5 = 0.75
        // over the three steps, the UI tween 0.25 + 0.5 + 0.1 = 0.85.
        runner.Step(0f, 0.5f);
        Assert.Equal(0.25f, world.Value, 5);
        Assert.Equal(0.75f, ui.Value, 5);
        runner.Step(0.5f, 0.1f);
        Assert.Equal(0.75f, world.Value, 5);
        Assert.Equal(0.85f, ui.Value, 5);
    }

    [Fact]
    public void Pause_holds_a_tween_until_play()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        var t = runner.Add(FloatTo(s, 1f, 1f).SetEase(Ease.Linear));
        runner.Step(0.25f, 0.25f);
        t.Pause();
        Assert.False(t.IsPlaying);
        // Time that passes during a pause is lost, not caught up: after Play the value goes from
        // 0.25 to 0.75. The paused tween still belongs to the runner.
        runner.Step(0.5f, 0.5f);
        Assert.Equal(0.25f, s.Value, 5);
        Assert.Equal(1, runner.Count);
        t.Play();
        runner.Step(0.5f, 0.5f);
        Assert.Equal(0.75f, s.Value, 5);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void A_tween_created_in_a_callback_starts_on_the_next_step()
    {
        // The badge: up to 1.5 over 1.5 s, and when that completes, down to 0 over 1.5 s.
        var scale = new Slot<Vector3>(Vector3.One);
        var runner = new TweenRunner();
        Vector3Tween? second = null;
        runner.Add(Tween.To(scale.Get, scale.Set, new Vector3(1.5f), 1.5f)
            .OnComplete(() => second = runner.Add(Tween.To(scale.Get, scale.Set, Vector3.Zero, 1.5f).SetEase(Ease.Linear))));
        Run(runner, 1.5f);
        Assert.NotNull(second);
        // The second tween was added during the step that ended the first, and must wait for the
        // next step. Its start value is therefore read after the first tween has written its final
        // 1.5.
        Assert.False(second.HasStarted);
        Assert.Equal(new Vector3(1.5f), scale.Value);
        Assert.Equal(1, runner.Count);
        runner.Step(0.75f, 0.75f);
        Assert.Equal(new Vector3(1.5f), second.StartValue);
        // 0.75 s is half of 1.5 s, so the scale is halfway from 1.5 to 0.
        Assert.Equal(0.75f, scale.Value.X, 5);
        runner.Step(1f, 1f);
        Assert.Equal(Vector3.Zero, scale.Value);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void A_callback_may_kill_another_tween_mid_step()
    {
        var a = new Slot<float>(0f);
        var b = new Slot<float>(0f);
        var runner = new TweenRunner();
        // Captured by the first tween's callback before it is assigned; it is set by the time the
        // runner steps.
        FloatTween? later = null;
        runner.Add(FloatTo(a, 1f, 0.5f).OnComplete(() => later!.Kill()));
        later = runner.Add(FloatTo(b, 1f, 2f));
        // The first tween ends at 0.5 and kills the second before its turn in the same step, so b
        // is never written. This relies on tweens being stepped in the order they were added.
        runner.Step(0.6f, 0.6f);
        Assert.Equal(0f, b.Value);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void A_throwing_callback_loses_no_other_tween()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        runner.Add(FloatTo(s, 1f, 1f));
        // Lasts only 0.1 s, so it completes and throws in the first step while its neighbours, one
        // added before it and one after, are still running.
        runner.Add(FloatTo(s, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom")));
        runner.Add(FloatTo(s, 1f, 1f));
        Assert.Throws<InvalidOperationException>(() => runner.Step(0.2f, 0.2f));
        Assert.Equal(2, runner.Count);
        // The exception must not leave the runner marked as stepping, or this call would be
        // refused as a nested step.
        runner.Step(0.1f, 0.1f);
        Assert.Equal(2, runner.Count);
    }

    [Fact]
    public void Stepping_from_inside_a_step_is_refused()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        runner.Add(FloatTo(s, 1f, 1f).OnUpdate(() => runner.Step(0.1f, 0.1f)));
        // The inner Step throws inside the update callback, and the exception comes out of the
        // outer Step.
        Assert.Throws<InvalidOperationException>(() => runner.Step(0.1f, 0.1f));
    }

    /// <summary>
    /// Both times are checked separately; negative, NaN and infinite values are refused. Zero is
    /// valid, as a paused clock passes it.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0f, -0.1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Steps_that_are_not_time_are_refused(float scaled, float unscaled) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new TweenRunner().Step(scaled, unscaled));

    [Fact]
    public void A_tween_runs_in_one_runner_only_and_never_twice()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        var t = runner.Add(FloatTo(s, 1f, 0.1f));
        // Refused while it runs here, refused by another runner, and refused again after it has
        // finished: a tween is good for one run.
        Assert.Throws<ArgumentException>(() => runner.Add(t));
        Assert.Throws<ArgumentException>(() => new TweenRunner().Add(t));
        runner.Step(1f, 1f);
        Assert.Throws<ArgumentException>(() => runner.Add(t));
    }

    [Fact]
    public void Wait_for_completion_ends_on_completion_or_kill()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        var completing = runner.Add(FloatTo(s, 1f, 1f));
        var killed = runner.Add(FloatTo(s, 1f, 1f));
        TweenWait waitCompleting = completing.WaitForCompletion();
        TweenWait waitKilled = killed.WaitForCompletion();
        runner.Step(0.5f, 0.5f);
        Assert.True(waitCompleting.KeepWaiting);
        // On the wait, IsComplete means that waiting is over, whether by completion or kill;
        // WasCompleted tells the two apart.
        Assert.False(waitKilled.IsComplete);
        killed.Kill();
        Assert.True(waitKilled.IsComplete);
        Assert.False(waitKilled.WasCompleted);
        runner.Step(0.5f, 0.5f);
        Assert.True(waitCompleting.IsComplete);
        Assert.True(waitCompleting.WasCompleted);
    }

    [Fact]
    public void Fifty_running_tweens_step_without_allocating()
    {
        var runner = new TweenRunner();
        var floats = new Slot<float>(0f);
        var ints = new Slot<int>(0);
        var v2 = new Slot<Vector2>(Vector2.Zero);
        var v3 = new Slot<Vector3>(Vector3.Zero);
        var q = new Slot<Quaternion>(Quaternion.Identity);
        var c = new Slot<Color>(Color.Clear);
        int ticks = 0;
        // Kept in one delegate, created before measuring and shared by the tweens.
        Action tick = () => ticks++;
        var target = new FakeTarget();
        // Seven rounds of seven tweens, plus one added after the loop, make 50. The slots are
        // shared and their values do not matter here; the mix is meant to reach the value types,
        // loop types, easings and nested callbacks.
        for (int i = 0; i < 7; i++)
        {
            // Durations from 0.3 to 0.9 s spread the loop ends over different steps.
            float d = 0.3f + i * 0.1f;
            runner.Add(Tween.To(floats.Get, floats.Set, 1f, d).SetLoops(-1, LoopType.Yoyo).OnUpdate(tick).OnStepComplete(tick).SetTarget(target));
            runner.Add(Tween.To(ints.Get, ints.Set, 100, d).SetLoops(-1, LoopType.Incremental));
            runner.Add(Tween.To(v2.Get, v2.Set, Vector2.One, d).SetEase(Ease.OutBounce).SetLoops(-1));
            runner.Add(Tween.To(v3.Get, v3.Set, Vector3.One, d).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo).SetUpdate(true));
            runner.Add(Tween.To(q.Get, q.Set, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), d).SetLoops(-1, LoopType.Incremental));
            runner.Add(Tween.To(c.Get, c.Set, Color.White, d).SetLoops(-1, LoopType.Yoyo));
            runner.Add(new Sequence()
                .Append(Tween.To(floats.Get, floats.Set, 2f, d))
                .Join(Tween.To(v3.Get, v3.Set, Vector3.Zero, d / 2f))
                .AppendCallback(tick)
                .InsertCallback(d / 3f, tick)
                .SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart));
        }
        runner.Add(Tween.To(floats.Get, floats.Set, 1f, 1f).SetLoops(-1));
        Assert.Equal(50, runner.Count);
        // Warm-up of about 1.7 s, longer than the longest loop, so that starting and a first loop
        // end are over before memory is measured.
        for (int i = 0; i < 100; i++)
            runner.Step(1f / 60f, 1f / 60f);

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            runner.Step(1f / 60f, 1f / 60f);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.Equal(50, runner.Count);
        // Shows that the callbacks did run, so the zero above was not reached by doing nothing.
        Assert.True(ticks > 0);
    }
}
