using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

/// <summary>Where a new widget goes: any component, object or transform of the tree converts to it.</summary>
public readonly struct UiParent
{
    public UiParent(Transform transform) => Transform = transform;

    public Transform Transform { get; }

    public static implicit operator UiParent(Transform transform) => new(transform);
    public static implicit operator UiParent(GameObject obj) => new(obj.Transform);
    public static implicit operator UiParent(Component component) => new(component.Transform);
}

/// <summary>
/// Builders for widget trees in code. Each returns the widget's main component; its object is reachable through
/// <see cref="Component.GameObject"/>, its layout through <see cref="UiLayout.Rect"/> and the chainable helpers.
/// </summary>
public static class Ui
{
    public static readonly Color ButtonColor = new(0.18f, 0.46f, 0.86f);
    public static readonly Color LabelColor = Color.White;
    public static readonly Color FieldColor = new(0.08f, 0.09f, 0.12f, 0.92f);
    public static readonly Color FieldBorderColor = new(1f, 1f, 1f, 0.25f);
    public static readonly Color PlaceholderColor = new(1f, 1f, 1f, 0.45f);
    public static readonly Color TrackColor = new(0.1f, 0.1f, 0.12f, 0.9f);

    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty container filling its parent.</summary>
    public static RectTransform Node(UiParent parent, string name)
    {
        var obj = NewChild(parent, name);
        return obj.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>A coloured rectangle spanning the anchors (fractions of the parent, y up).</summary>
    public static Image Panel(UiParent parent, string name, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var image = Image(parent, name, color);
        var rt = image.Rect();
        rt.Stretch();
        rt.SetAnchors(anchorMin, anchorMax);
        return image;
    }

    /// <summary>A coloured rectangle filling its parent.</summary>
    public static Image Panel(UiParent parent, string name, Color color) => Panel(parent, name, Vector2.Zero, Vector2.One, color);

    /// <summary>An icon of 100 × 100 reference units at the parent's centre.</summary>
    public static Image Image(UiParent parent, string name, Color color, IconId icon)
    {
        var image = Image(parent, name, color);
        image.Icon = icon;
        return image;
    }

    /// <summary>An image of 100 × 100 reference units at the parent's centre.</summary>
    public static Image Image(UiParent parent, string name, Color color, string shape = "")
    {
        var obj = NewChild(parent, name);
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Text(UiParent parent, string name, string value, float size = 32f, TextAlign align = TextAlign.MiddleCenter)
    {
        var obj = NewChild(parent, name);
        obj.AddComponent<RectTransform>().Stretch();
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Align = align;
        text.Color = LabelColor;
        return text;
    }

    /// <summary>A rounded button of 320 × 80 at the parent's centre, with a caption.</summary>
    public static Button Button(UiParent parent, string name, string label, Action? onClick = null)
    {
        var background = Image(parent, name, ButtonColor, "rounded");
        background.CornerRadius = 16f;
        background.Rect().Center(new Vector2(320, 80));
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Label = Text(background, "Label", label, 34f);
        button.Label.Bold = true;
        if (onClick is not null) button.OnClick += onClick;
        return button;
    }

    /// <summary>A 360 × 64 row: a check box on the left and a caption; the whole row takes the click.</summary>
    public static Toggle Toggle(UiParent parent, string name, string label, bool isOn = false, Action<bool>? onChanged = null)
    {
        var row = Image(parent, name, Color.Clear);
        row.Rect().Center(new Vector2(360, 64));
        var box = Image(row, "Box", FieldColor, "rounded");
        box.CornerRadius = 8f;
        box.BorderColor = FieldBorderColor;
        box.BorderWidth = 2f;
        box.Rect().SetAnchors(new Vector2(0f, 0.5f), new Vector2(56, 56), Vector2.Zero);
        var check = Image(box, "Checkmark", Color.Green, IconId.Check);
        check.RaycastTarget = false;
        check.Rect().Stretch(8f);
        var caption = Text(row, "Label", label, 30f, TextAlign.MiddleLeft);
        // The caption fills the row to the right of the box.
        caption.Sized(new Vector2(-72, 0)).At(new Vector2(36, 0));
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.OnValueChanged += onChanged;
        return toggle;
    }

    /// <summary>A horizontal 400 × 40 slider with a track, a fill and a round handle.</summary>
    public static Slider Slider(UiParent parent, string name, float min, float max, float value, Action<float>? onChanged = null)
    {
        var track = Image(parent, name, TrackColor, "rounded");
        track.CornerRadius = 20f;
        track.Rect().Center(new Vector2(400, 40));
        var fill = Image(track, "Fill", ButtonColor, "rounded");
        fill.CornerRadius = 20f;
        fill.Fill = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.Rect().Stretch();
        var knob = Image(track, "Handle", Color.White, "circle");
        knob.RaycastTarget = false;
        // A point anchor with a size: the handle is a 48-unit knob whose centre rides along the track.
        var handle = knob.Rect().SetAnchors(new Vector2(0f, 0.5f), new Vector2(48, 48), Vector2.Zero);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill;
        slider.Handle = handle;
        slider.SetValueWithoutNotify(value);
        if (onChanged is not null) slider.OnValueChanged += onChanged;
        return slider;
    }

    /// <summary>A 480 × 72 one-line text field with a placeholder.</summary>
    public static InputField Input(UiParent parent, string name, string placeholder = "", ContentType contentType = ContentType.Standard, int characterLimit = 0)
    {
        var background = Image(parent, name, FieldColor, "rounded");
        background.CornerRadius = 12f;
        background.BorderColor = FieldBorderColor;
        background.BorderWidth = 2f;
        background.Rect().Center(new Vector2(480, 72));
        var hint = Text(background, "Placeholder", placeholder, 30f, TextAlign.MiddleLeft);
        hint.Color = PlaceholderColor;
        hint.Rect().Stretch(16f);
        var label = Text(background, "Text", "", 30f, TextAlign.MiddleLeft);
        label.Rect().Stretch(16f);
        var field = background.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.PlaceholderText = hint;
        return field;
    }

    private static GameObject NewChild(UiParent parent, string name) =>
        new(parent.Transform.GameObject.World, name, parent.Transform);
}

/// <summary>Chainable layout helpers for any widget component.</summary>
public static class UiLayout
{
    /// <summary>The widget's rect transform, added (filling the parent) if it has none.</summary>
    public static RectTransform Rect(this Component widget) =>
        widget as RectTransform ?? widget.GetComponent<RectTransform>() ?? widget.GameObject.AddComponent<RectTransform>().Stretch();

    /// <summary>Pins the widget to one point of its parent (anchor and pivot alike) with a size and an offset.</summary>
    public static T Place<T>(this T widget, Vector2 anchor, Vector2 size, Vector2 offset = default) where T : Component
    {
        widget.Rect().SetAnchors(anchor, size, offset);
        return widget;
    }

    /// <summary>Spans the widget between two anchor points of its parent, less an inset.</summary>
    public static T Span<T>(this T widget, Vector2 anchorMin, Vector2 anchorMax, float inset = 0f) where T : Component
    {
        widget.Rect().Stretch(inset).SetAnchors(anchorMin, anchorMax);
        return widget;
    }

    public static T Fill<T>(this T widget, float inset = 0f) where T : Component
    {
        widget.Rect().Stretch(inset);
        return widget;
    }

    public static T At<T>(this T widget, Vector2 anchoredPosition) where T : Component
    {
        widget.Rect().AnchoredPosition = anchoredPosition;
        return widget;
    }

    public static T Sized<T>(this T widget, Vector2 sizeDelta) where T : Component
    {
        widget.Rect().SizeDelta = sizeDelta;
        return widget;
    }

    public static T Show<T>(this T widget, bool visible) where T : Component
    {
        widget.GameObject.SetActive(visible);
        return widget;
    }
}
