using System.Numerics;
using Raylib_cs;
using Tarnholm.Host;

namespace Tarnholm.Tests.Host;

public class RoundedGradientTests
{
    [Theory]
    [InlineData(10f, 20f, 300f, 80f, 0.5f)]
    [InlineData(0f, 0f, 60f, 200f, 1f)]
    [InlineData(5f, 5f, 100f, 40f, 0f)]
    public void The_gradient_panels_outline_follows_the_rounded_rectangle_once_round(float x, float y, float w, float h, float roundness)
    {
        const int segments = 10;
        var rec = new Rectangle(x, y, w, h);
        var radius = roundness * MathF.Min(w, h) / 2f;
        var count = 4 * (segments + 1);
        var points = Enumerable.Range(0, count).Select(i => UiRenderer.RoundedOutline(rec, radius, segments, i)).ToArray();

        Assert.All(points, p =>
        {
            Assert.InRange(p.X, x - 1e-3f, x + w + 1e-3f);
            Assert.InRange(p.Y, y - 1e-3f, y + h + 1e-3f);
        });
        // It starts on the left side under the top-left corner and ends on it above the bottom-left corner.
        Assert.Equal(new Vector2(x, y + radius), points[0], new Near());
        Assert.Equal(new Vector2(x, y + h - radius), points[^1], new Near());

        // The fan from the centre covers the rounded rectangle's area, every triangle turning the same way.
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            area += a.X * b.Y - b.X * a.Y;
        }
        var expected = w * h - (4f - MathF.PI) * radius * radius;
        Assert.Equal(expected, area / 2f, expected * 0.01f);
    }

    [Theory]
    [InlineData(0.1f, 4)]
    [InlineData(2f, 4)]
    [InlineData(26f, 6)]
    [InlineData(39f, 7)]
    [InlineData(400f, 10)]
    public void A_rounded_corner_takes_the_fewest_steps_that_keep_it_within_a_quarter_pixel_of_round(float radius, int steps)
    {
        Assert.Equal(steps, UiRenderer.CornerSegments(radius));
        // Each step's chord lies at most its sagitta inside the arc; below the cap that is within the quarter pixel.
        var sagitta = radius * (1f - MathF.Cos(MathF.PI / 4f / steps));
        Assert.True(steps == 10 || sagitta <= 0.25f, $"{radius} px in {steps} steps strays {sagitta} px");
    }

    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
