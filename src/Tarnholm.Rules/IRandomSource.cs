namespace Tarnholm.Rules;

/// <summary>
/// Where a rule's chance comes from: the game passes its world's seeded source, the server its own. The rules
/// draw in a fixed order, so the same source gives the same rewards.
/// </summary>
public interface IRandomSource
{
    /// <summary>A uniform float in [0, 1).</summary>
    float Value { get; }

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    int Range(int minInclusive, int maxExclusive);
}
