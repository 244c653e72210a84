namespace Tarnholm.Game;

/// <summary>
/// Registered in a world to play more of its fixed steps per shown frame: the battle goes the same way, only
/// sooner (the practice runs its clock faster while it waits for the income to double). Absent means one.
/// </summary>
public sealed class ClockSpeed
{
    /// <summary>Fixed steps per step due, 1 and up.</summary>
    public int StepsPerFrame { get; set; } = 1;
}
