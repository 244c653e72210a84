/*
 * Checks the easing curves by value. Theories fed from the enum hold every ease to the common
 * rules: exactly 0 and 1 at the ends, clamped outside them, and no jump close by. Tables of known
 * values then fix the shape of each curve, with extra points for the bounce, and a last test ties
 * the default ease to OutQuad.
 */
using Tarnholm.Platform.Tweens;

namespace Tarnholm.Platform.Tests.Tweens;

public class EaseFunctionsTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease comes under the end-point rules without any
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>().Distinct()) // Unset is another name of Default
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_exact_at_both_ends(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Progress outside 0 to 1 must give the end value instead of running on along the curve.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous_near_its_ends(Ease ease)
    {
        // The range reaches slightly past the end values because some curves, such as the back and
        // elastic ones, overshoot.
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Each In and Out pair adds up to 1 here because Out mirrors In: InQuad gives 0.5² = 0.25 and
    /// OutQuad 1 - 0.25 = 0.75. By the same symmetry, each InOut curve passes through 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Default, 0.75f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InSine, 0.292893f)]
    [InlineData(Ease.OutSine, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    public void Midpoint_values(Ease ease, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, 0.5f), 4);

    // Reference points of the four-arc bounce: 7.5625·t² up to 1/2.75, then arcs shifted to 1.5/2.75,
    // 2.25/2.75 and 2.625/2.75 with floors 0.75, 0.9375 and 0.984375.
    [Theory]
    [InlineData(0.2f, 0.3025f)]
    [InlineData(0.5f, 0.765625f)]
    [InlineData(0.8f, 0.94f)]
    [InlineData(0.95f, 0.984531f)]
    [InlineData(1f, 1f)]
    public void Out_bounce_reference_points(float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(Ease.OutBounce, t), 5);

    /// <summary>
    /// These are the points where neighbouring arcs meet. At 2/2.75 the second arc gives
    /// 7.5625·(0.5/2.75)² + 0.75 = 0.25 + 0.75 = 1, so a wrong shift or floor shows up here.
    /// </summary>
    [Theory]
    [InlineData(1f / 2.75f)]
    [InlineData(2f / 2.75f)]
    [InlineData(2.5f / 2.75f)]
    public void Out_bounce_touches_one_at_each_landing(float t) =>
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.OutBounce, t), 4);

    [Fact]
    public void Default_ease_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, EaseFunctions.DefaultEase);
        // Compares without a tolerance, so Default has to give the very same numbers as OutQuad
        // along the whole curve.
        for (float t = 0f; t <= 1f; t += 0.05f)
            Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, t), EaseFunctions.Evaluate(Ease.Default, t));
    }
}
