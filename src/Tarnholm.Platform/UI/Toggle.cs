/*
 * Holds an on/off state that a completed click, Enter or Space flips through IsOn, which stores
 * the state, shows or hides the check mark and then tells listeners. SetIsOnWithoutNotify does the
 * same silently.
 */
using Tarnholm.Platform.Input;

namespace Tarnholm.Platform.UI;

/// <summary>An on/off switch; a click flips it.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    /// <summary>
    /// Set by an accepted press and spent by the click, so a click whose press was refused while
    /// the toggle was locked flips nothing.
    /// </summary>
    private bool clickArmed;
    private Graphic? checkmark;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    /// <summary>Enabled while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    protected override void Pressed(PointerEventData e) => clickArmed = true;

    public void OnPointerClick(PointerEventData e)
    {
        if (!clickArmed) return;
        clickArmed = false;
        // Checked again because the toggle may have been locked between press and release.
        if (IsInteractable()) IsOn = !IsOn;
    }

    internal override void HandleKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) IsOn = !IsOn;
    }

    protected override void OnDisable()
    {
        clickArmed = false;
        base.OnDisable();
    }

    private void ShowCheckmark()
    {
        if (checkmark is not null) checkmark.Enabled = isOn;
    }
}
