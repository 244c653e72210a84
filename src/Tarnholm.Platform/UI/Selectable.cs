using Tarnholm.Platform.Input;

namespace Tarnholm.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tints a selectable's target graphic takes in each state; they multiply the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.75f, 0.75f, 0.75f, 0.5f));

    /// <summary>No tinting at all, for widgets whose colours the game sets itself.</summary>
    public static readonly ColorBlock None = new(Color.White, Color.White, Color.White, Color.White);

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A widget the player can point at, press and reach with Tab. It keeps the visual state the host tints its
/// target graphic with; subclasses add what a press, a click or a key means.
/// </summary>
public abstract class Selectable : Scene.Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;
    private bool pointerInside;
    private bool pointerHeld;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether Tab stops here.</summary>
    public bool Navigable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && targetGraphic.TintedBy == this) targetGraphic.TintedBy = null;
            targetGraphic = value;
            if (value is not null) value.TintedBy = this;
        }
    }

    /// <summary>Whether key events go here; set by the world's <see cref="UiSystem"/>.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>A press was accepted and its release has not come yet.</summary>
    protected bool IsPointerHeld => pointerHeld;

    protected bool IsPointerInside => pointerInside;

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerHeld && pointerInside ? SelectionState.Pressed
        : pointerInside || IsFocused ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Color CurrentTint => Colors.For(State);

    /// <summary>Interactable itself, active, and under no canvas group that locks interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>Gives this widget the keyboard, as Tab would.</summary>
    public void Select() => UiSystem.For(World).SetFocus(this, byKeyboard: true);

    public void OnPointerEnter(PointerEventData e) => pointerInside = true;

    public void OnPointerExit(PointerEventData e) => pointerInside = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pointerHeld = true;
        Pressed(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!pointerHeld) return;
        pointerHeld = false;
        Released(e);
    }

    /// <summary>An accepted press.</summary>
    protected virtual void Pressed(PointerEventData e) { }

    /// <summary>The release of an accepted press, wherever the pointer is now.</summary>
    protected virtual void Released(PointerEventData e) { }

    internal virtual void Focused(bool byKeyboard) { }

    internal virtual void Blurred() { }

    /// <summary>Keys of the frame while this widget has the keyboard (Tab and Escape are handled before).</summary>
    internal virtual void HandleKeys(InputState input) { }

    protected override void OnDisable()
    {
        pointerInside = false;
        pointerHeld = false;
        if (IsFocused) UiSystem.For(World).SetFocus(null);
    }
}
