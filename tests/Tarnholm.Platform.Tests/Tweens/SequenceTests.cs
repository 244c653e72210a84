/*
 * Checks how a Sequence places tweens, callbacks and intervals on one timeline and plays them in
 * time order, whatever the step size. A sequence is built first, then driven either directly by
 * Goto with absolute times or by a TweenRunner with elapsed time; once started it refuses changes.
 * Logs filled by callbacks show the order of events, and Slots show the values the nested tweens
 * leave behind. Loops, backward passes, nesting, kill and completion are covered, as are the calls
 * a sequence or its children must reject.
 */
using System.Numerics;
using Tarnholm.Platform.Tweens;
using static Tarnholm.Platform.Tests.Tweens.TweenTestKit;

namespace Tarnholm.Platform.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void One_big_step_fires_every_callback_once_in_time_order()
    {
        var log = new List<string>();
        var runner = new TweenRunner();
        // Inserted out of order on purpose: time decides, not insertion.
        runner.Add(new Sequence()
            .InsertCallback(1.5f, () => log.Add("c"))
            .InsertCallback(0.5f, () => log.Add("a"))
            .InsertCallback(1.0f, () => log.Add("b")));
        runner.Step(2f, 2f);
        // The first step already ended the sequence, so this one shows that nothing fires twice.
        runner.Step(2f, 2f);
        Assert.Equal(["a", "b", "c"], log);
        Assert.Equal(0, runner.Count);
    }

    /// <summary>
    /// Entries at the same time keep the order in which they were added: the first tween starts
    /// before "at 0", though both lie at time 0. At 1 s the first tween completes before the second
    /// starts, and the sequence's own completion comes after that of its last child.
    /// </summary>
    [Fact]
    public void Callbacks_interleave_with_nested_tween_events_in_time_order()
    {
        var log = new List<string>();
        var s = new Slot<float>(0f);
        var seq = new Sequence()
            .Append(FloatTo(s, 1f, 1f).OnStart(() => log.Add("first starts")).OnComplete(() => log.Add("first done")))
            .Append(FloatTo(s, 2f, 1f).OnStart(() => log.Add("second starts")).OnComplete(() => log.Add("second done")))
            .InsertCallback(0.5f, () => log.Add("at 0.5"))
            .InsertCallback(1.5f, () => log.Add("at 1.5"))
            .InsertCallback(0f, () => log.Add("at 0"))
            .OnComplete(() => log.Add("sequence done"));
        var runner = new TweenRunner();
        runner.Add(seq);
        runner.Step(10f, 10f);
        Assert.Equal(
            ["first starts", "at 0", "at 0.5", "first done", "second starts", "at 1.5", "second done", "sequence done"],
            log);
        Assert.Equal(2f, s.Value);
    }

    [Fact]
    public void Append_join_insert_and_intervals_place_tweens_in_time()
    {
        var started = new Dictionary<string, float>();
        var seq = new Sequence();
        // Builds a tween on its own slot that records the sequence's time when it starts. The
        // lambda reads seq, so seq must exist before the chain is built.
        Tween Marked(string name, float duration)
        {
            var slot = new Slot<float>(0f);
            return FloatTo(slot, 1f, duration).OnStart(() => started[name] = seq.Elapsed);
        }
        seq.Append(Marked("a", 1f))       // 0 – 1
            .Join(Marked("b", 0.5f))       // 0 – 0.5, alongside a
            .Append(Marked("c", 0.5f))     // 1 – 1.5: after the longer of the two
            .AppendInterval(0.25f)
            .Append(Marked("d", 1f))       // 1.75 – 2.75
            .Join(Marked("e", 0.2f))       // 1.75 – 1.95
            .Insert(0.3f, Marked("f", 0.1f))
            .PrependInterval(0.5f);        // everything half a second later
        // The last tween, d, ends at 2.75, and the prepended interval adds 0.5.
        Assert.Equal(3.25f, seq.Duration, 5);
        // A power of two has an exact float value, so the frame times carry no rounding error.
        const float frame = 1f / 64f;
        for (int i = 0; i * frame <= 3.5f; i++)
            seq.Goto(i * frame);
        // Goto only visits whole frames, so a start may be noticed up to one frame late.
        Assert.InRange(started["a"], 0.5f, 0.5f + frame);
        Assert.InRange(started["b"], 0.5f, 0.5f + frame);
        Assert.InRange(started["c"], 1.5f, 1.5f + frame);
        Assert.InRange(started["d"], 2.25f, 2.25f + frame);
        Assert.InRange(started["e"], 2.25f, 2.25f + frame);
        // Prepending also moves what was placed by Insert: 0.3 + 0.5 = 0.8.
        Assert.InRange(started["f"], 0.8f, 0.8f + frame);
    }

    [Fact]
    public void A_tween_after_another_on_the_same_value_starts_where_the_first_ended()
    {
        var s = new Slot<float>(0f);
        var seq = new Sequence()
            .Append(FloatTo(s, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(FloatTo(s, 3f, 0.5f).SetEase(Ease.Linear));
        seq.Goto(0.25f);
        Assert.Equal(0.5f, s.Value, 5);
        // Halfway from 1 to 3 is 2. The second tween must read its start value when its turn
        // comes; had it read 0 at build time, the result here would be 1.5.
        seq.Goto(0.75f);
        Assert.Equal(2f, s.Value, 5);
        seq.Goto(1f);
        Assert.Equal(3f, s.Value);
    }

    /// <summary>
    /// Timeline: scale 0 to 0.5, move 0.5 to 1.3, sound callback at 1.3, count 1.3 to 2.8 with the
    /// rank scale alongside, credit callback at 2.8, fade 2.8 to 3.3.
    /// </summary>
    [Fact]
    public void Win_panel_timeline()
    {
        var scale = new Slot<Vector3>(Vector3.Zero);
        var anchored = new Slot<Vector2>(new Vector2(0f, 200f));
        var rankScale = new Slot<Vector3>(Vector3.Zero);
        var count = new Slot<int>(0);
        var alpha = new Slot<float>(0f);
        var runner = new TweenRunner();
        string text = "";
        float soundAt = -1f, creditedAt = -1f;
        string textAtCredit = "";
        // The callbacks capture the variable, not its value, so it has to be declared before the
        // chain; it is assigned long before a callback runs.
        Sequence seq = null!;
        seq = new Sequence()
            .Append(Tween.To(scale.Get, scale.Set, Vector3.One, 0.5f).SetEase(Ease.OutBounce))
            .Append(Tween.To(anchored.Get, v => anchored.Set(v), new Vector2(0f, 600f), 0.8f))
            .AppendCallback(() => soundAt = seq.Elapsed)
            .Append(Tween.To(count.Get, count.Set, 21, 1.5f).OnUpdate(() => text = $"+{count.Value} CP"))
            .Join(Tween.To(rankScale.Get, rankScale.Set, Vector3.One, 0.5f))
            .AppendCallback(() =>
            {
                creditedAt = seq.Elapsed;
                // Copies the text at this moment. It must already read the final 21, so the count
                // tween's last update has to come before a callback placed at its end.
                textAtCredit = text;
            })
            .Append(Tween.To(alpha.Get, alpha.Set, 1f, 0.5f));
        runner.Add(seq);

        Run(runner, 0.1f);
        // 0.1 s is 0.2 of the bounce, whose first arc is 7.5625 × t²: 7.5625 × 0.04 = 0.3025.
        Assert.Equal(0.3025f, scale.Value.X, 3);
        // Brings the total to 4 s, past the end at 3.3, so the runner must have let go of the
        // sequence.
        Run(runner, 3.9f);
        Assert.Equal(1.3f, soundAt, 2);
        Assert.Equal(2.8f, creditedAt, 2);
        Assert.Equal("+21 CP", textAtCredit);
        Assert.Equal(Vector3.One, scale.Value);
        Assert.Equal(new Vector2(0f, 600f), anchored.Value);
        Assert.Equal(Vector3.One, rankScale.Value);
        Assert.Equal(1f, alpha.Value);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void Yoyo_sequence_fires_callbacks_again_in_reverse_on_the_way_back()
    {
        var log = new List<string>();
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        runner.Add(new Sequence()
            .Append(FloatTo(s, 10f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add("a"))
            .InsertCallback(0.75f, () => log.Add("b"))
            .SetLoops(2, LoopType.Yoyo));
        runner.Step(0.5f, 0.5f);
        Assert.Equal(5f, s.Value, 4);
        // Goes from 0.5 to 1.5 across the turn at 1: "b" is passed forward at 0.75 and again
        // backward at 1.25. The value is 5 again, now on the way down.
        runner.Step(1.0f, 1.0f);
        Assert.Equal(5f, s.Value, 4);
        Assert.Equal(["a", "b", "b"], log);
        // Passes "a" on the way back, at 1.75, and overshoots the end at 2. The yoyo finishes on
        // its start value.
        runner.Step(5f, 5f);
        Assert.Equal(0f, s.Value, 4);
        Assert.Equal(["a", "b", "b", "a"], log);
    }

    /// <summary>
    /// A callback at time 0 fires again with each loop, and the "end" of one loop comes before the
    /// "start" of the next.
    /// </summary>
    [Fact]
    public void Restart_loops_replay_the_callbacks_and_reset_the_values()
    {
        var log = new List<string>();
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        int steps = 0;
        runner.Add(new Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(FloatTo(s, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("tween done")))
            .AppendCallback(() => log.Add("end"))
            .SetLoops(3)
            .OnStepComplete(() => steps++));
        runner.Step(0f, 0f);
        // 1.25 is a quarter into the second loop, so the value has been reset and reads 2.5, not
        // 10.
        runner.Step(1.25f, 1.25f);
        Assert.Equal(2.5f, s.Value, 4);
        Assert.Equal(["start", "tween done", "end", "start"], log);
        // One step plays the rest of loop two and the whole of loop three, in order and without
        // dropping a loop end.
        runner.Step(10f, 10f);
        Assert.Equal(10f, s.Value);
        Assert.Equal(3, steps);
        Assert.Equal(
            ["start", "tween done", "end", "start", "tween done", "end", "start", "tween done", "end"],
            log);
    }

    [Fact]
    public void Endless_restart_sequence_keeps_its_period()
    {
        int ticks = 0;
        var runner = new TweenRunner();
        runner.Add(new Sequence().AppendInterval(0.5f).AppendCallback(() => ticks++).SetLoops(-1));
        Run(runner, 10f);
        // 10 / 0.5 = 20. The callback takes no time, so the period is the interval alone.
        Assert.Equal(20, ticks);
        Assert.Equal(1, runner.Count);
    }

    [Fact]
    public void Going_back_restores_values_in_reverse_order()
    {
        // Two tweens on one value, added latest-first: on the way back the earlier one must win.
        var s = new Slot<float>(0f);
        var seq = new Sequence()
            .Insert(1f, FloatTo(s, 2f, 1f).SetEase(Ease.Linear))
            .Insert(0f, FloatTo(s, 1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // The tween at 1 s reads its start, 1, only after the earlier one has ended there,
        // although it was added first. Halfway to 2 is 1.5.
        seq.Goto(1.5f);
        Assert.Equal(1.5f, s.Value, 4);
        seq.Goto(2f);
        Assert.Equal(2f, s.Value, 4);
        // Rewinds both tweens in a single jump: the later one puts back 1, then the earlier one
        // puts back 0. The other order would leave 1.
        seq.Goto(4f);
        Assert.Equal(0f, s.Value, 4);
    }

    /// <summary>
    /// The inner sequence begins at 1, so its callbacks fall at 1.2 and 1.8 of the parent. Its
    /// events are woven in between the parent's at 1.1 and 1.5, not played as one block.
    /// </summary>
    [Fact]
    public void Nested_sequence_callbacks_keep_time_order_with_their_parent()
    {
        var log = new List<string>();
        var inner = new Sequence()
            .InsertCallback(0.2f, () => log.Add("inner 0.2"))
            .InsertCallback(0.8f, () => log.Add("inner 0.8"));
        var runner = new TweenRunner();
        runner.Add(new Sequence()
            .Insert(1f, inner)
            .InsertCallback(1.5f, () => log.Add("outer 1.5"))
            .InsertCallback(1.1f, () => log.Add("outer 1.1")));
        runner.Step(5f, 5f);
        Assert.Equal(["outer 1.1", "inner 0.2", "outer 1.5", "inner 0.8"], log);
    }

    [Fact]
    public void A_nested_sequence_replays_with_each_pass_of_its_parent()
    {
        var log = new List<string>();
        var s = new Slot<float>(0f);
        var inner = new Sequence()
            .AppendCallback(() => log.Add("inner start"))
            .Append(FloatTo(s, 1f, 0.5f).SetEase(Ease.Linear));
        // One pass lasts 0.25 + 0.5 = 0.75 s.
        var outer = new Sequence().AppendInterval(0.25f).Append(inner).AppendCallback(() => log.Add("outer end")).SetLoops(2);
        outer.Goto(0.5f);
        Assert.Equal(0.5f, s.Value, 4);
        // 1.25 is 0.5 into the second pass, the same place as the first Goto. The inner tween has
        // to start over from 0 to give 0.5 again.
        outer.Goto(1.25f);
        Assert.Equal(0.5f, s.Value, 4);
        outer.Goto(1.5f);
        Assert.Equal(1f, s.Value);
        Assert.Equal(["inner start", "outer end", "inner start", "outer end"], log);
    }

    [Fact]
    public void Killing_a_sequence_leaves_values_and_skips_completion()
    {
        var s = new Slot<float>(0f);
        int completes = 0, childKills = 0, seqKills = 0;
        // One counter serves the child's completion, the appended callback and the sequence's
        // completion, so a single zero check covers the three.
        var child = FloatTo(s, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => childKills++);
        var runner = new TweenRunner();
        var seq = runner.Add(new Sequence().Append(child).AppendCallback(() => completes++)
            .OnComplete(() => completes++).OnKill(() => seqKills++));
        runner.Step(0.5f, 0.5f);
        seq.Kill();
        runner.Step(1f, 1f);
        Assert.Equal(5f, s.Value, 4);
        Assert.Equal(0, completes);
        // Killing the sequence kills its child too, and the child gets its own kill event once.
        Assert.Equal(1, childKills);
        Assert.Equal(1, seqKills);
        Assert.False(child.IsActive);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void Completing_a_sequence_plays_everything_left_in_order()
    {
        var log = new List<string>();
        var a = new Slot<float>(0f);
        var b = new Slot<float>(0f);
        var seq = new Sequence()
            .Append(FloatTo(a, 1f, 1f))
            .AppendCallback(() => log.Add("one"))
            .Append(FloatTo(b, 2f, 1f).SetDelay(0.5f))
            .AppendCallback(() => log.Add("two"))
            .OnComplete(() => log.Add("done"));
        var runner = new TweenRunner();
        runner.Add(seq);
        runner.Step(0.3f, 0.3f);
        // At 0.3 s the first tween is still running. Completing ends it, fires "one", plays the
        // second tween through its own delay of 0.5, fires "two", and raises the sequence's
        // completion last.
        seq.Kill(complete: true);
        Assert.Equal(1f, a.Value);
        Assert.Equal(2f, b.Value);
        Assert.Equal(["one", "two", "done"], log);
    }

    /// <summary>
    /// Unlike a child killed along with its sequence, one with a dead target raises neither
    /// completion nor kill. The sequence keeps its timeline and still completes.
    /// </summary>
    [Fact]
    public void A_child_whose_target_dies_is_dropped_silently_and_the_rest_plays_on()
    {
        var target = new FakeTarget();
        var dying = new Slot<float>(0f);
        var living = new Slot<float>(0f);
        int dyingCallbacks = 0;
        bool done = false;
        var runner = new TweenRunner();
        runner.Add(new Sequence()
            .Append(FloatTo(dying, 1f, 1f).SetTarget(target).OnComplete(() => dyingCallbacks++).OnKill(() => dyingCallbacks++))
            .Join(FloatTo(living, 1f, 1f))
            .OnComplete(() => done = true));
        runner.Step(0.5f, 0.5f);
        // Remembered so that the step after the target's death can be shown to write nothing more.
        int writes = dying.Writes;
        target.IsAlive = false;
        runner.Step(1f, 1f);
        Assert.Equal(writes, dying.Writes);
        Assert.Equal(0, dyingCallbacks);
        Assert.Equal(1f, living.Value);
        Assert.True(done);
    }

    /// <summary>
    /// A tween has one owner. Handing an owned tween to another runner or sequence throws
    /// ArgumentException; driving or changing a nested child directly throws
    /// InvalidOperationException, since its parent controls its time.
    /// </summary>
    [Fact]
    public void Nested_tweens_belong_to_their_sequence_only()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        var running = runner.Add(FloatTo(s, 1f, 1f));
        var seq = new Sequence();
        Assert.Throws<ArgumentException>(() => seq.Append(running));
        var child = FloatTo(s, 1f, 1f);
        seq.Append(child);
        Assert.True(child.IsNested);
        Assert.Throws<ArgumentException>(() => runner.Add(child));
        Assert.Throws<ArgumentException>(() => new Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.Goto(0.5f));
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(2));
        // An endless child has an infinite length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => seq.Append(FloatTo(s, 1f, 1f).SetLoops(-1)));
    }

    [Fact]
    public void A_sequence_cannot_change_once_started()
    {
        var seq = new Sequence().AppendInterval(1f);
        seq.Goto(0.1f);
        Assert.Throws<InvalidOperationException>(() => seq.AppendCallback(() => { }));
        Assert.Throws<InvalidOperationException>(() => seq.PrependInterval(1f));
    }

    [Fact]
    public void Completing_a_sequence_from_its_own_callback_is_refused()
    {
        Sequence seq = null!;
        seq = new Sequence().AppendCallback(() => seq.Complete()).AppendInterval(1f);
        // The callback lies at time 0, so it runs inside this Goto, and the exception from
        // Complete passes out through it.
        Assert.Throws<InvalidOperationException>(() => seq.Goto(0.5f));
    }

    [Fact]
    public void A_sequence_may_kill_itself_from_its_own_callback()
    {
        int later = 0;
        Sequence seq = null!;
        // Two callbacks share 0.5. The kill takes effect at once, so even the one at the same time
        // is skipped, not just the one at 1.
        seq = new Sequence().InsertCallback(0.5f, () => seq.Kill()).InsertCallback(0.5f, () => later++).InsertCallback(1f, () => later++);
        var runner = new TweenRunner();
        runner.Add(seq);
        runner.Step(2f, 2f);
        Assert.False(seq.IsActive);
        Assert.Equal(0, later);
    }

    [Fact]
    public void Delay_of_the_sequence_comes_before_everything()
    {
        var log = new List<string>();
        var runner = new TweenRunner();
        runner.Add(new Sequence().AppendCallback(() => log.Add("now")).SetDelay(1f));
        // A callback at time 0 also waits for the delay: nothing at 0.9, then it fires once the
        // total reaches 1.1.
        runner.Step(0.9f, 0.9f);
        Assert.Empty(log);
        runner.Step(0.2f, 0.2f);
        Assert.Equal(["now"], log);
    }
}
