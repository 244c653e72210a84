using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Platform.Tweens;

/// <summary>
/// Ready-made tweens on the engine's objects, added to the object's world at once and bound to the object,
/// so they stop by themselves when it is destroyed.
/// </summary>
public static class TweenShortcuts
{
    private static T Run<T>(Component owner, T tween) where T : Tween
    {
        tween.SetTarget(owner);
        owner.World.Tweens.Add(tween);
        return tween;
    }

    public static Vector3Tween DOLocalMove(this Component owner, Vector3 end, float duration) =>
        Run(owner, Tween.To(() => owner.Transform.LocalPosition, v => owner.Transform.LocalPosition = v, end, duration));

    public static Vector3Tween DOMove(this Component owner, Vector3 end, float duration) =>
        Run(owner, Tween.To(() => owner.Transform.Position, v => owner.Transform.Position = v, end, duration));

    public static Vector3Tween DOScale(this Component owner, Vector3 end, float duration) =>
        Run(owner, Tween.To(() => owner.Transform.LocalScale, v => owner.Transform.LocalScale = v, end, duration));

    public static QuaternionTween DORotate(this Component owner, Quaternion end, float duration) =>
        Run(owner, Tween.To(() => owner.Transform.LocalRotation, v => owner.Transform.LocalRotation = v, end, duration));

    public static Vector2Tween DOAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Run(rect, Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration));

    /// <summary>Scales a widget (its RectTransform's scale, about its pivot).</summary>
    public static Vector2Tween DOScale(this RectTransform rect, Vector2 end, float duration) =>
        Run(rect, Tween.To(() => rect.LocalScale, v => rect.LocalScale = v, end, duration));

    public static FloatTween DOFillAmount(this Image image, float end, float duration) =>
        Run(image, Tween.To(() => image.FillAmount, v => image.FillAmount = v, end, duration));

    public static FloatTween DOFade(this Graphic graphic, float end, float duration) =>
        Run(graphic, Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), end, duration));

    public static FloatTween DOFade(this CanvasGroup group, float end, float duration) =>
        Run(group, Tween.To(() => group.Alpha, v => group.Alpha = v, end, duration));

    public static ColorTween DOColor(this Graphic graphic, Color end, float duration) =>
        Run(graphic, Tween.To(() => graphic.Color, v => graphic.Color = v, end, duration));

    /// <summary>Counts a number shown in a text up or down, e.g. a score: the text is rebuilt only when the number changes.</summary>
    public static IntTween DOCount(this Text text, int from, int end, float duration, Func<int, string> format) =>
        Run(text, Tween.To(() => from, v => { from = v; text.Value = format(v); }, end, duration));

    /// <summary>Adds a tween made by hand to the owner's world, bound to the owner.</summary>
    public static T Play<T>(this Component owner, T tween) where T : Tween => Run(owner, tween);
}
