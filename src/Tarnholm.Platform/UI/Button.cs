using Tarnholm.Platform.Input;

namespace Tarnholm.Platform.UI;

/// <summary>
/// A pressable widget. A click is a press and a release over the same button; the pointer events serve widgets
/// that are dragged from (the piece buttons), and keep going to this button after the pointer has left it.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, IDragHandler
{
    private bool clickArmed;

    public event Action? OnClick;

    /// <summary>The caption, when the button has one.</summary>
    public Text? Label { get; set; }
    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? Drag;
    public event Action<PointerEventData>? PointerUp;

    public Button AddListener(Action onClick)
    {
        OnClick += onClick;
        return this;
    }

    /// <summary>Binds an operation that takes the button's index, as scene data binds them.</summary>
    public Button AddListener(Action<int> onClick, int argument)
    {
        OnClick += () => onClick(argument);
        return this;
    }

    public void RemoveAllListeners() => OnClick = null;

    /// <summary>Clicks the button from code or the keyboard, when it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick?.Invoke();
    }

    protected override void Pressed(PointerEventData e)
    {
        clickArmed = true;
        PointerDown?.Invoke(e);
    }

    protected override void Released(PointerEventData e) => PointerUp?.Invoke(e);

    public void OnDrag(PointerEventData e)
    {
        if (IsPointerHeld) Drag?.Invoke(e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Only a press this button accepted can end in its click.
        if (!clickArmed) return;
        clickArmed = false;
        Click();
    }

    internal override void HandleKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Enter)) Click();
    }

    protected override void OnDisable()
    {
        clickArmed = false;
        base.OnDisable();
    }
}
