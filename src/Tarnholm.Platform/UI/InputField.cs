using System.Text;
using Tarnholm.Platform.Input;
using TextGraphic = Tarnholm.Platform.UI.Text;

namespace Tarnholm.Platform.UI;

public enum ContentType { Standard, Email, Password, IntegerNumber }

/// <summary>
/// A one-line text entry. It owns the text, caret and selection; its <see cref="TextComponent"/> always shows
/// <see cref="DisplayText"/> (masked for passwords) and its <see cref="PlaceholderText"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IDragHandler
{
    /// <summary>Mask glyph for passwords; the bundled font has it.</summary>
    public const char MaskChar = '\u2022';

    /// <summary>One full on-off cycle of the caret, in unscaled seconds.</summary>
    public const float CaretBlinkPeriod = 1.06f;

    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~.@";

    private string text = "";
    private string display = "";
    private string placeholder = "";
    private int caret;
    private int anchor;
    private ContentType contentType;
    private int characterLimit;
    private TextGraphic? textComponent;
    private TextGraphic? placeholderText;
    private double blinkStart;
    private float[] prefixWidths = [0f];
    private Dictionary<char, float>? glyphWidths;
    private float glyphFontSize;
    private bool glyphBold;
    private bool metricsDirty = true;
    private float metricsFontSize;
    private bool metricsBold;
    private float scroll;

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnSubmit;
    public event Action<string>? OnEndEdit;

    // The system clipboard, when the host gives one (a headless world has none: copying keeps nothing, Ctrl+V
    // pastes only what the host delivered itself). Copying never writes a password to it.
    private IClipboard? Clipboard => World.TryGet<IClipboard>();

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public string Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            if (placeholderText is not null) placeholderText.Value = value;
        }
    }

    public TextGraphic? TextComponent
    {
        get => textComponent;
        set
        {
            if (textComponent is not null && textComponent.OwnerField == this) textComponent.OwnerField = null;
            textComponent = value;
            if (value is not null) value.OwnerField = this;
            metricsDirty = true;
            Refresh();
        }
    }

    public TextGraphic? PlaceholderText
    {
        get => placeholderText;
        set
        {
            placeholderText = value;
            if (value is not null && placeholder.Length == 0) placeholder = value.Value;
            Placeholder = placeholder;
            Refresh();
        }
    }

    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            Refresh();
        }
    }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text, notify: true);
        }
    }

    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            anchor = caret;
            RestartBlink();
        }
    }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    public bool HasSelection => caret != anchor;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);

    /// <summary>What the player sees: the text, or one mask glyph per character for passwords.</summary>
    public string DisplayText => display;

    /// <summary>The blink phase of the caret, on unscaled time so it blinks while the game is paused.</summary>
    public bool CaretVisible =>
        IsFocused && (World.UnscaledTime - blinkStart) % CaretBlinkPeriod < CaretBlinkPeriod * 0.5;

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        RestartBlink();
    }

    /// <summary>Focuses the field as a click would, leaving the caret where it is.</summary>
    public void ActivateInputField() => UiSystem.For(World).SetFocus(this, byKeyboard: false);

    // ---- editing ---------------------------------------------------------------------------------

    /// <summary>Replaces the selection with <paramref name="input"/>, keeping only what the content type allows and the limit leaves room for.</summary>
    public void Insert(string input)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        var room = characterLimit > 0 ? characterLimit - (text.Length - (end - start)) : int.MaxValue;
        var accepted = new StringBuilder(Math.Min(input.Length, Math.Max(room, 0)));
        foreach (var ch in input)
        {
            if (accepted.Length >= room) break;
            if (Accepts(ch, start + accepted.Length, end)) accepted.Append(ch);
        }
        if (accepted.Length == 0 && start == end) return;
        var next = string.Concat(text.AsSpan(0, start), accepted.ToString(), text.AsSpan(end));
        caret = anchor = start + accepted.Length;
        Replace(next);
    }

    private bool Accepts(char ch, int position, int removedEnd)
    {
        if (char.IsControl(ch)) return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                // A minus sign only leads the number, so nothing goes in front of one that stays.
                if (position == 0 && removedEnd < text.Length && text[removedEnd] == '-') return false;
                return char.IsAsciiDigit(ch) || (ch == '-' && position == 0);
            case ContentType.Email:
                return char.IsAsciiLetterOrDigit(ch) || EmailSymbols.Contains(ch);
            default:
                return true;
        }
    }

    private void DeleteSelection()
    {
        var start = SelectionStart;
        var next = text.Remove(start, SelectionEnd - start);
        caret = anchor = start;
        Replace(next);
    }

    private void Backspace()
    {
        if (HasSelection) DeleteSelection();
        else if (caret > 0)
        {
            var next = text.Remove(caret - 1, 1);
            caret = anchor = caret - 1;
            Replace(next);
        }
    }

    private void DeleteForward()
    {
        if (HasSelection) DeleteSelection();
        else if (caret < text.Length) Replace(text.Remove(caret, 1));
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
        RestartBlink();
    }

    private void Step(int direction, bool extend)
    {
        if (HasSelection && !extend)
        {
            // An arrow collapses a selection to the side it points at.
            MoveCaret(direction < 0 ? SelectionStart : SelectionEnd, extend: false);
            return;
        }
        MoveCaret(caret + direction, extend);
    }

    private void Copy()
    {
        if (contentType == ContentType.Password || !HasSelection) return;
        Clipboard?.Write(text.Substring(SelectionStart, SelectionEnd - SelectionStart));
    }

    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        if (value == text) return;
        text = value;
        Refresh();
        if (notify) OnValueChanged?.Invoke(text);
    }

    private void Replace(string next)
    {
        RestartBlink();
        if (next == text) return;
        text = next;
        Refresh();
        OnValueChanged?.Invoke(text);
    }

    private void Refresh()
    {
        var shown = contentType == ContentType.Password ? new string(MaskChar, text.Length) : text;
        if (shown != display) metricsDirty = true;
        display = shown;
        if (textComponent is not null) textComponent.Value = display;
        if (placeholderText is not null) placeholderText.Enabled = text.Length == 0;
    }

    private void RestartBlink()
    {
        if (IsAlive) blinkStart = World.UnscaledTime;
    }

    // ---- focus, pointer and keys -----------------------------------------------------------------

    internal override void Focused(bool byKeyboard)
    {
        if (byKeyboard) SelectAll();
        RestartBlink();
    }

    internal override void Blurred()
    {
        anchor = caret;
        OnEndEdit?.Invoke(text);
    }

    protected override void Pressed(PointerEventData e)
    {
        var index = CaretIndexAt(e.Position.X);
        MoveCaret(index, extend: World.Input.Shift);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsPointerHeld && IsFocused) MoveCaret(CaretIndexAt(e.Position.X), extend: true);
    }

    internal override void HandleKeys(InputState input)
    {
        var ctrl = input.Control;
        var shift = input.Shift;
        if (ctrl && input.GetKeyDown(Key.A)) SelectAll();
        if (ctrl && input.GetKeyDown(Key.C)) Copy();
        if (ctrl && input.GetKeyDown(Key.X) && contentType != ContentType.Password && HasSelection)
        {
            Copy();
            DeleteSelection();
        }
        var pasted = input.Pasted ?? (ctrl && input.GetKeyDown(Key.V) ? Clipboard?.Read() : null);
        if (pasted is not null) Insert(StripLineBreaks(pasted));
        if (input.GetKeyDown(Key.Backspace)) Backspace();
        if (input.GetKeyDown(Key.Delete)) DeleteForward();
        if (input.GetKeyDown(Key.Left)) Step(-1, shift);
        if (input.GetKeyDown(Key.Right)) Step(1, shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(text.Length, shift);
        if (input.TypedText.Length > 0) Insert(input.TypedText);
        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit?.Invoke(text);
            UiSystem.For(World).SetFocus(null);
        }
    }

    private static string StripLineBreaks(string s) =>
        s.Contains('\n') || s.Contains('\r') ? s.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal) : s;

    // ---- caret geometry --------------------------------------------------------------------------

    /// <summary>The caret index nearest to a window x coordinate.</summary>
    public int CaretIndexAt(float screenX)
    {
        var label = textComponent;
        var node = label is not null ? label.GameObject : GameObject;
        var space = UiSpace.Resolve(node, out var canvas);
        var scaleFactor = canvas?.ScaleFactor ?? 1f;
        var pixelScale = scaleFactor * space.Scale.X;
        var rect = space.ToScreen(scaleFactor, World.Input.ScreenSize.Y);
        UpdateScroll(rect, pixelScale);
        var x0 = TextStartX(rect, pixelScale);
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < prefixWidths.Length; i++)
        {
            var d = MathF.Abs(x0 + prefixWidths[i] * pixelScale - screenX);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Whether the text is wider than its label, so it is drawn left-aligned, scrolled and clipped.</summary>
    public bool Overflows { get; private set; }

    /// <summary>How far the text is scrolled left to keep the caret in view, in reference units.</summary>
    public float ScrollOffset => scroll;

    /// <summary>
    /// The caret bar and the selection band for a text drawn in <paramref name="textRect"/> (window pixels) at
    /// <paramref name="pixelScale"/> pixels per reference unit.
    /// </summary>
    public void GetCaretGeometry(UiRect textRect, float pixelScale, out UiRect caretRect, out UiRect selectionRect)
    {
        UpdateScroll(textRect, pixelScale);
        var fontSize = textComponent?.FontSize ?? 32f;
        var lineHeight = fontSize * 1.15f * pixelScale;
        var align = textComponent?.Align ?? TextAlign.MiddleLeft;
        var top = textRect.Y + (textRect.Height - lineHeight) * TextGraphic.VerticalFactor(align);
        var x0 = TextStartX(textRect, pixelScale);
        var width = MathF.Max(1f, 2f * pixelScale);
        caretRect = new UiRect(x0 + prefixWidths[Math.Min(caret, prefixWidths.Length - 1)] * pixelScale - width * 0.5f, top, width, lineHeight);
        var a = x0 + prefixWidths[Math.Min(SelectionStart, prefixWidths.Length - 1)] * pixelScale;
        var b = x0 + prefixWidths[Math.Min(SelectionEnd, prefixWidths.Length - 1)] * pixelScale;
        selectionRect = new UiRect(a, top, b - a, lineHeight);
    }

    /// <summary>Keeps the caret inside the label when the text is wider than it; the scroll persists between frames.</summary>
    internal void UpdateScroll(UiRect textRect, float pixelScale)
    {
        EnsureMetrics();
        var total = prefixWidths[^1];
        var width = pixelScale > 0f ? textRect.Width / pixelScale : 0f;
        Overflows = total > width;
        if (!Overflows)
        {
            scroll = 0f;
            return;
        }
        var caretX = prefixWidths[Math.Min(caret, prefixWidths.Length - 1)];
        if (caretX - scroll > width) scroll = caretX - width;
        if (caretX - scroll < 0f) scroll = caretX;
        scroll = Math.Clamp(scroll, 0f, total - width);
    }

    /// <summary>Where the first glyph starts, window pixels.</summary>
    internal float TextStartX(UiRect rect, float pixelScale)
    {
        if (Overflows) return rect.X - scroll * pixelScale;
        var width = prefixWidths[^1] * pixelScale;
        var align = textComponent?.Align ?? TextAlign.MiddleLeft;
        return rect.X + (rect.Width - width) * TextGraphic.HorizontalFactor(align);
    }

    private void EnsureMetrics()
    {
        var fontSize = textComponent?.FontSize ?? 32f;
        var bold = textComponent?.Bold ?? false;
        if (!metricsDirty && fontSize == metricsFontSize && bold == metricsBold && prefixWidths.Length == display.Length + 1) return;
        metricsDirty = false;
        metricsFontSize = fontSize;
        metricsBold = bold;
        prefixWidths = new float[display.Length + 1];
        // Widths add up glyph by glyph (text is drawn without extra spacing), so each prefix is the one before plus
        // one glyph: measuring every prefix whole made a long paste cost seconds a keystroke.
        for (var i = 0; i < display.Length; i++)
        {
            if (char.IsHighSurrogate(display[i]) && i + 1 < display.Length && char.IsLowSurrogate(display[i + 1]))
            {
                // A caret between the two halves of one glyph sits before it.
                prefixWidths[i + 1] = prefixWidths[i];
                prefixWidths[i + 2] = prefixWidths[i] + TextGraphic.MeasureString(World, display.Substring(i, 2), fontSize, bold).X;
                i++;
                continue;
            }

            prefixWidths[i + 1] = prefixWidths[i] + GlyphWidth(display[i], fontSize, bold);
        }
    }

    private float GlyphWidth(char c, float fontSize, bool bold)
    {
        glyphWidths ??= new Dictionary<char, float>();
        if (glyphWidths.Count > 0 && (glyphFontSize != fontSize || glyphBold != bold)) glyphWidths.Clear();
        glyphFontSize = fontSize;
        glyphBold = bold;
        if (!glyphWidths.TryGetValue(c, out var width))
        {
            width = TextGraphic.MeasureString(World, c.ToString(), fontSize, bold).X;
            glyphWidths[c] = width;
        }

        return width;
    }
}
