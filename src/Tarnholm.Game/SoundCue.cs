namespace Tarnholm.Game;

/// <summary>Signals that help the player read a battle, apart from the game's own effects table.</summary>
public enum SoundCue
{
    /// <summary>The player's King is under attack.</summary>
    kingAlarm = 0,
}
