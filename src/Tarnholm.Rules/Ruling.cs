namespace Tarnholm.Rules;

/// <summary>
/// What an action came to: applied, with what it gave, or refused with its reason. A refused action has left the
/// record exactly as it was.
/// </summary>
public readonly record struct Ruling<T>(Refusal Refusal, T Value)
{
    public bool Accepted => Refusal == Refusal.None;
}

public static class Ruling
{
    public static Ruling<T> Refused<T>(Refusal why) => new(why, default!);

    public static Ruling<T> Applied<T>(T value) => new(Refusal.None, value);
}
