using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>A gold ring around a text field while it has the keyboard, so the player sees where typing goes.</summary>
public sealed class FocusRing : Component, ILateUpdatable
{
    public InputField field = null!;
    public Image ring = null!;

    public void LateUpdate()
    {
        var focused = field.IsFocused && field.IsInteractable();
        if (ring.GameObject.ActiveSelf != focused) ring.GameObject.SetActive(focused);
    }

    /// <summary>Puts a ring just outside <paramref name="field"/>'s frame.</summary>
    public static FocusRing Add(InputField field, Color color)
    {
        var ring = Ui.Image(field, "FocusRing", Color.Clear, "rounded");
        ring.CornerRadius = 16f;
        ring.BorderColor = color;
        ring.BorderWidth = 3f;
        ring.RaycastTarget = false;
        ring.Fill(-5f);
        ring.GameObject.SetActive(false);
        return field.GameObject.AddComponent(new FocusRing { field = field, ring = ring });
    }
}
