namespace Tarnholm.Platform.Tweens;

/// <summary>How a looping tween begins each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value again.</summary>
    Restart,

    /// <summary>Odd loops play backwards, so the value goes there and back.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, moving by the same amount again.</summary>
    Incremental,
}
