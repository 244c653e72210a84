/*
 * Checks what tweens write for float, int, Vector2, Vector3, Color and Quaternion values. A Slot
 * holds the value: its Get supplies the start, and its Set takes the results and counts the
 * writes. Some tests jump a tween to a time with Goto, while others add it to a TweenRunner and
 * step it, which brings in delays, callbacks and removal on completion. ValueAt feeds the theories
 * with actual and expected values that go through the same easing function, so those tests check
 * interpolation and not the shape of the curve. Tests that need a slot or runner build their own,
 * so no state passes between them.
 */
using System.Numerics;
using Tarnholm.Platform.Tweens;
using static Tarnholm.Platform.Tests.Tweens.TweenTestKit;

namespace Tarnholm.Platform.Tests.Tweens;

public class ValueTweenTests
{
    /// <summary>Runs a 2 s tween of the named kind to <paramref name="time"/> and returns its value as floats, with the expected ones.</summary>
    private static (float[] Actual, float[] Expected) ValueAt(string kind, Ease ease, float time)
    {
        // Progress is time over the 2 s duration. The 3 s samples pass 1.5 here, so those rows
        // hold only if Evaluate and Goto treat an overshoot alike.
        float p = EaseFunctions.Evaluate(ease, time / 2f);
        switch (kind)
        {
            case "float":
            {
                var s = new Slot<float>(10f);
                Tween.To(s.Get, s.Set, 20f, 2f).SetEase(ease).Goto(time);
                return ([s.Value], [10f + 10f * p]);
            }
            case "int":
            {
                var s = new Slot<int>(0);
                Tween.To(s.Get, s.Set, 100, 2f).SetEase(ease).Goto(time);
                // The expected value uses the tween's own rounding on a double product; linear at
                // 0.4 s gives 100 × 0.2 = 20.
                return ([s.Value], [IntTween.Round(100.0 * p)]);
            }
            case "vector2":
            {
                var s = new Slot<Vector2>(Vector2.Zero);
                Tween.To(s.Get, s.Set, new Vector2(4f, -8f), 2f).SetEase(ease).Goto(time);
                return ([s.Value.X, s.Value.Y], [4f * p, -8f * p]);
            }
            case "vector3":
            {
                // The axes start at different values and span 2, 4 and 6, so a swapped or shared
                // component would show up.
                var s = new Slot<Vector3>(new Vector3(1f, 2f, 3f));
                Tween.To(s.Get, s.Set, new Vector3(3f, 6f, 9f), 2f).SetEase(ease).Goto(time);
                return ([s.Value.X, s.Value.Y, s.Value.Z], [1f + 2f * p, 2f + 4f * p, 3f + 6f * p]);
            }
            case "color":
            {
                // The expected channels carry no start offset, so this case relies on Color.Clear
                // being zero in all four, alpha included.
                var s = new Slot<Color>(Color.Clear);
                Tween.To(s.Get, s.Set, new Color(1f, 0.5f, 0.25f, 1f), 2f).SetEase(ease).Goto(time);
                return ([s.Value.R, s.Value.G, s.Value.B, s.Value.A], [p, 0.5f * p, 0.25f * p, p]);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Builds 5 kinds × 3 eases × 6 times = 90 rows. The times cover the start, the middle, the
    /// exact end at 2 s and a point past it at 3 s.
    /// </summary>
    public static TheoryData<string, Ease, float> Samples()
    {
        var data = new TheoryData<string, Ease, float>();
        foreach (string kind in new[] { "float", "int", "vector2", "vector3", "color" })
        {
            foreach (Ease ease in new[] { Ease.Default, Ease.Linear, Ease.OutBounce })
            {
                foreach (float t in new[] { 0f, 0.4f, 1f, 1.6f, 2f, 3f })
                    data.Add(kind, ease, t);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Value_is_a_function_of_elapsed_time(string kind, Ease ease, float time)
    {
        // Compared to four decimals, because the tween and the expected formula may round their
        // float steps differently.
        var (actual, expected) = ValueAt(kind, ease, time);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], actual[i], 4);
    }

    [Theory]
    [InlineData("float")]
    [InlineData("int")]
    [InlineData("vector2")]
    [InlineData("vector3")]
    [InlineData("color")]
    public void End_value_is_reached_exactly(string kind)
    {
        // Time 2 of 2 s is the exact end. The arrays are compared without a tolerance, so an
        // easing result just short of 1 would fail here.
        var (actual, expected) = ValueAt(kind, Ease.InOutSine, 2f);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Ends_exactly_on_awkward_float_values()
    {
        // Neither 0.1 nor 0.7 has an exact float form, so start + (end − start) can miss the end
        // by a rounding step. The exact comparison demands the end value itself.
        var s = new Slot<float>(0.1f);
        Tween.To(s.Get, s.Set, 0.7f, 0.5f).Goto(0.5f);
        Assert.Equal(0.7f, s.Value);
    }

    [Fact]
    public void Small_steps_and_one_jump_agree()
    {
        var stepped = new Slot<float>(0f);
        var jumped = new Slot<float>(0f);
        var runner = new TweenRunner();
        runner.Add(Tween.To(stepped.Get, stepped.Set, 8f, 2f).SetEase(Ease.InOutCubic));
        // 1.25 s in frames of 1/240 s is 300 steps. Their summed float error is why the comparison
        // with the single jump allows 1e-4.
        Run(runner, 1.25f, 1f / 240f);
        Tween.To(jumped.Get, jumped.Set, 8f, 2f).SetEase(Ease.InOutCubic).Goto(1.25f);
        Assert.Equal(jumped.Value, stepped.Value, 1e-4f);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_is_over()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        int starts = 0;
        var t = runner.Add(FloatTo(s, 10f, 1f).SetDelay(1f).SetEase(Ease.Linear).OnStart(() => starts++));
        // Half of the 1 s delay has passed: nothing may be written, and OnStart must not have
        // fired.
        runner.Step(0.5f, 0.5f);
        Assert.Equal(0f, s.Value);
        Assert.Equal(0, s.Writes);
        Assert.False(t.HasStarted);
        Assert.Equal(0, starts);

        // Changed during the delay, so the tween must pick up 4 and not the 0 from creation. The
        // next step brings the clock to exactly 1 s, which already counts as the delay being over.
        s.Value = 4f;
        runner.Step(0.5f, 0.5f);
        Assert.True(t.HasStarted);
        Assert.Equal(1, starts);
        Assert.Equal(4f, t.StartValue);
        runner.Step(0.5f, 0.5f);
        // Half of the 1 s duration after the delay: 4 + (10 − 4) × 0.5 = 7.
        Assert.Equal(7f, s.Value, 5);
        runner.Step(0.5f, 0.5f);
        Assert.Equal(10f, s.Value);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Start_value_is_read_at_the_first_step_not_at_creation()
    {
        var s = new Slot<float>(0f);
        var runner = new TweenRunner();
        runner.Add(FloatTo(s, 10f, 1f).SetEase(Ease.Linear));
        // Changed after Add but before the first step. Starting from 6 gives 6 + 4 × 0.5 = 8; a
        // start captured at creation would give 5.
        s.Value = 6f;
        runner.Step(0.5f, 0.5f);
        Assert.Equal(8f, s.Value, 5);
    }

    [Fact]
    public void From_overrides_the_getter()
    {
        var s = new Slot<float>(0.3f);
        var t = FloatTo(s, 0f, 2f).SetEase(Ease.Linear).From(1f);
        // Going to time 0 writes the From value over the slot's 0.3 and also starts the tween,
        // which is why the later From call must throw.
        t.Goto(0f);
        Assert.Equal(1f, s.Value);
        t.Goto(1f);
        Assert.Equal(0.5f, s.Value, 5);
        Assert.Throws<InvalidOperationException>(() => t.From(2f));
    }

    [Fact]
    public void Int_counts_up_one_by_one_and_writes_only_changes()
    {
        var s = new Slot<int>(0);
        var runner = new TweenRunner();
        var seen = new List<int>();
        runner.Add(Tween.To(s.Get, s.Set, 21, 1.5f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // OnUpdate can fire on frames where the rounded number stays the same, so repeats are
            // dropped to leave the sequence of distinct values.
            if (seen.Count == 0 || seen[^1] != s.Value)
                seen.Add(s.Value);
        }));
        Run(runner, 1.5f);
        Assert.Equal(Enumerable.Range(0, 22), seen);
        // The run takes 90 frames, but the setter is called 22 times, once for each number from 0
        // to 21.
        Assert.Equal(22, s.Writes);
        Assert.Equal(0, runner.Count);
    }

    /// <summary>
    /// Halves tell the rounding modes apart: 21 × 0.5 = 10.5 must give 11 and 0.5 must give 1,
    /// where rounding to even would give 10 and 0. The negative rows mirror this, and 2.4 and 2.6
    /// check plain nearest rounding.
    /// </summary>
    [Theory]
    [InlineData(0, 21, 0.5f, 11)]
    [InlineData(0, -23, 0.5f, -12)]
    [InlineData(0, 1, 0.5f, 1)]
    [InlineData(0, -1, 0.5f, -1)]
    [InlineData(0, 10, 0.24f, 2)]
    [InlineData(0, 10, 0.26f, 3)]
    [InlineData(0, -23, 1f, -23)]
    public void Int_rounds_to_nearest_with_halves_away_from_zero(int from, int to, float progress, int expected)
    {
        var s = new Slot<int>(from);
        Tween.To(s.Get, s.Set, to, 1f).SetEase(Ease.Linear).Goto(progress);
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Quaternion_slerps_through_the_midpoint()
    {
        var s = new Slot<Quaternion>(Quaternion.Identity);
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var t = Tween.To(s.Get, s.Set, end, 1f).SetEase(Ease.Linear);
        t.Goto(0.5f);
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared with 1. The length check catches a blend that was not kept at unit length.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(half, s.Value)), 5);
        Assert.Equal(1f, s.Value.Length(), 5);
        t.Goto(1f);
        Assert.Equal(end, s.Value);
    }

    [Fact]
    public void Quaternion_takes_the_shorter_arc()
    {
        // 350° about Y is the same turn as −10°: the midpoint must be −5°, not 175°.
        var s = new Slot<Quaternion>(Quaternion.Identity);
        // Half of 350° is 175°, so W is negative and the dot product with the identity is below
        // zero. A slerp that ignores that sign would go the long way round.
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 350f * MathF.PI / 180f);
        Tween.To(s.Get, s.Set, end, 1f).SetEase(Ease.Linear).Goto(0.5f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -5f * MathF.PI / 180f);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, s.Value)), 5);
    }

    [Fact]
    public void Zero_duration_lands_on_the_end_at_the_first_step()
    {
        var s = new Slot<float>(3f);
        var runner = new TweenRunner();
        int completes = 0;
        runner.Add(FloatTo(s, -1f, 0f).OnComplete(() => completes++));
        // Even a step of zero seconds must write the end, fire OnComplete once and take the tween
        // off the runner.
        runner.Step(0f, 0f);
        Assert.Equal(-1f, s.Value);
        Assert.Equal(1, completes);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void Goto_back_is_silent()
    {
        var s = new Slot<float>(0f);
        int updates = 0;
        var t = FloatTo(s, 10f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        t.Goto(0.8f);
        // Moving back still writes the value, 10 × 0.2 = 2, but does not fire OnUpdate; the count
        // of 1 comes from the forward jump.
        t.Goto(0.2f);
        Assert.Equal(2f, s.Value, 5);
        Assert.Equal(1, updates);
    }

    [Theory]
    [InlineData(10f, 5f, 2f)]
    [InlineData(0f, 5f, 0f)]
    [InlineData(2.1f, 5f, 0.42f)]
    public void Duration_for_speed(float distance, float speed, float seconds) =>
        Assert.Equal(seconds, Tween.DurationForSpeed(distance, speed), 5);

    [Fact]
    public void Piece_glide_at_five_units_per_second()
    {
        var from = new Vector3(0f, 0f, 0f);
        var to = new Vector3(6.3f, 0f, 8.4f);
        var pos = new Slot<Vector3>(from);
        var runner = new TweenRunner();
        bool arrived = false;
        // The distance is √(6.3² + 8.4²) = 10.5, which at 5 units per second takes 2.1 s.
        float seconds = Tween.DurationForSpeed(from, to, 5f);
        runner.Add(Tween.To(pos.Get, pos.Set, to, seconds).SetEase(Ease.Linear).OnComplete(() => arrived = true));
        Assert.Equal(2.1f, seconds, 5);
        // 2.05 s is 123 frames and 0.05 s is 3 more, so arrival is pinned to the last three of 126
        // frames.
        Run(runner, 2.05f);
        Assert.False(arrived);
        Run(runner, 0.05f);
        Assert.True(arrived);
        Assert.Equal(to, pos.Value);
    }

    /// <summary>
    /// NaN has its own row because each ordered comparison with it is false, so a bare "speed &lt;=
    /// 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Duration_for_speed_refuses_a_speed_that_never_arrives(float speed) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.DurationForSpeed(1f, speed));

    [Fact]
    public void Negative_duration_and_delay_are_refused()
    {
        var s = new Slot<float>(0f);
        // Both calls must throw straight away, before the tween is added to a runner or stepped.
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(s, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(s, 1f, 1f).SetDelay(-0.1f));
    }
}
