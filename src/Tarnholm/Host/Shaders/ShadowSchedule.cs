using System.Numerics;

namespace Tarnholm.Host.Shaders;

/// <summary>
/// When the two shadow maps are drawn: the board's when it is first needed and again only when the light's view of
/// the board changes, the pieces' on every <see cref="MovingEvery"/>-th frame and at once with a new board map, so
/// the two always agree on the light.
/// </summary>
internal sealed class ShadowSchedule(int movingEvery)
{
    private (Vector3 Direction, Vector3 Centre, float Reach) staticKey;
    private bool staticDrawn;
    private int framesSinceMoving;

    public int MovingEvery { get; } = Math.Max(1, movingEvery);

    /// <summary>This frame's passes, for the light's direction and the board's centre and reach.</summary>
    public (bool Static, bool Moving) Next(Vector3 direction, Vector3 centre, float reach)
    {
        var key = (direction, centre, reach);
        var drawStatic = !staticDrawn || key != staticKey;
        if (drawStatic)
        {
            staticKey = key;
            staticDrawn = true;
            framesSinceMoving = MovingEvery;
        }
        var drawMoving = ++framesSinceMoving >= MovingEvery;
        if (drawMoving) framesSinceMoving = 0;
        return (drawStatic, drawMoving);
    }
}
