namespace Tarnholm.Platform.Tweens;

/// <summary>Easing curves. <see cref="Default"/> resolves to <see cref="OutQuad"/>, the curve every tween uses unless told otherwise.</summary>
public enum Ease
{
    Default = 0,
    Unset = Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    InElastic,
    OutElastic,
    InOutElastic,
}
