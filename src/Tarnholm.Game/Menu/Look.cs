using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

using Widgets = Tarnholm.Game.Tuning.Layout.Widgets;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The game's one visual language: palette, type sizes and the builders every screen makes its frames, buttons,
/// counters and switches with. Layouts are in the 1920 × 1080 reference units, so a screen reads the same at
/// 1280 × 720 and at full HD.
/// </summary>
public static class Look
{
    // ---- palette --------------------------------------------------------------------------------

    public static readonly Color Backdrop = new(0.035f, 0.045f, 0.075f);
    public static readonly Color ShadeColor = new(0.01f, 0.015f, 0.03f, 0.72f);
    public static readonly Color PanelFill = new(0.085f, 0.105f, 0.16f, 0.97f);
    public static readonly Color PanelTop = new(0.16f, 0.19f, 0.27f, 0.97f);
    public static readonly Color PanelInset = new(0.05f, 0.065f, 0.1f, 0.9f);
    public static readonly Color Gold = new(0.96f, 0.74f, 0.3f);
    public static readonly Color GoldDeep = new(0.78f, 0.5f, 0.14f);
    public static readonly Color GoldLight = new(1f, 0.88f, 0.55f);
    public static readonly Color Slate = new(0.2f, 0.29f, 0.45f);
    public static readonly Color SlateLight = new(0.3f, 0.42f, 0.62f);
    public static readonly Color Danger = new(0.72f, 0.2f, 0.2f);
    public static readonly Color DangerLight = new(0.9f, 0.36f, 0.32f);
    public static readonly Color Ink = new(0.96f, 0.95f, 0.91f);
    public static readonly Color InkOnGold = new(0.16f, 0.1f, 0.03f);
    public static readonly Color Muted = new(0.64f, 0.69f, 0.8f);
    public static readonly Color Line = new(1f, 1f, 1f, 0.12f);
    public static readonly Color FrameColor = new(0.96f, 0.74f, 0.3f, 0.55f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.55f);
    public static readonly Color EnergyColor = new(0.45f, 0.86f, 1f);
    public static readonly Color GoldCoin = new(1f, 0.8f, 0.25f);
    public static readonly Color GemColor = new(0.55f, 0.45f, 1f);
    public static readonly Color XpColor = new(0.4f, 0.85f, 0.45f);
    public static readonly Color SwitchOn = new(0.3f, 0.75f, 0.42f);
    public static readonly Color SwitchOff = new(0.24f, 0.27f, 0.34f);

    /// <summary>Message texts: red for a failure, green for a success.</summary>
    public static readonly Color Failure = new(1, 0, 0, 1);
    public static readonly Color Success = new(0, 1, 0, 1);

    /// <summary>The well under a message text: dark enough that both message colours read at 4.5:1 or better.</summary>
    public static readonly Color MessageWell = new(0.02f, 0.025f, 0.04f, 0.96f);

    /// <summary>The reason under a form field, in a lighter red that reads on the panel itself.</summary>
    public static readonly Color ReasonColor = new(1f, 0.62f, 0.6f);

    /// <summary>The ring around the text field that has the keyboard.</summary>
    public static readonly Color FocusColor = new(1f, 0.82f, 0.4f);

    // ---- type sizes (reference pixels) -----------------------------------------------------------

    public const float Display = 120f;
    public const float Title = 64f;
    public const float Heading = 46f;
    public const float Body = 32f;
    public const float Small = 26f;
    public const float Caption = 22f;
    public const float ButtonText = 34f;

    // ---- shapes ---------------------------------------------------------------------------------

    public const float PanelRadius = Widgets.PanelRadius;
    public const float ButtonRadius = Widgets.ButtonRadius;
    public const float PanelBorder = Widgets.PanelBorder;
    public static readonly Vector2 ButtonSize = Widgets.Button;
    public static readonly Vector2 SmallButtonSize = Widgets.SmallButton;

    /// <summary>The preference holding the player's UI scale, in percent.</summary>
    public const string UiScaleKey = "uiScale";

    public const int MinUiScale = 80;
    public const int MaxUiScale = 130;

    /// <summary>The scale the player chose, clamped to the offered range.</summary>
    public static float UiScale(World world)
    {
        var percent = GameServices.Of(world).Preferences.GetInt(UiScaleKey, 100);
        return Math.Clamp(percent, MinUiScale, MaxUiScale) / 100f;
    }

    /// <summary>A screen's root, scaled by the player's UI scale.</summary>
    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var canvas = Ui.Canvas(world, name, sortOrder);
        canvas.UiScale = UiScale(world);
        return canvas;
    }

    /// <summary>Applies a new UI scale to every canvas of the world at once.</summary>
    public static void ApplyUiScale(World world)
    {
        var scale = UiScale(world);
        var ui = UiSystem.For(world);
        for (var i = 0; i < ui.CanvasCount; i++)
        {
            ui.GetCanvas(i).UiScale = scale;
        }
    }

    /// <summary>A full-screen shade behind a modal panel; it takes the clicks meant for what lies behind.</summary>
    public static Image Shade(UiParent parent, string name = "Shade")
    {
        var shade = Ui.Panel(parent, name, ShadeColor);
        shade.RaycastTarget = true;
        return shade;
    }

    /// <summary>A framed panel: rounded, lit from the top, with a thin gold border and an optional title band.</summary>
    public static Image Frame(UiParent parent, string name, Vector2 size, string? title = null, Vector2 offset = default)
    {
        var frame = Ui.Image(parent, name, PanelFill, "rounded");
        frame.CornerRadius = PanelRadius;
        frame.BorderColor = FrameColor;
        frame.BorderWidth = PanelBorder;
        frame.Rect().Center(size, offset);
        if (title is not null)
        {
            var heading = Ui.Text(frame, "Title", title, Title);
            heading.Bold = true;
            heading.Color = GoldLight;
            heading.Shadow = TextShadow;
            heading.Place(new Vector2(0.5f, 1f), new Vector2(size.X - Widgets.FrameTitleInset, Widgets.FrameTitleHeight), new Vector2(0, Widgets.FrameTitleTop));
            var rule = Ui.Image(frame, "Rule", Line);
            rule.RaycastTarget = false;
            rule.Place(new Vector2(0.5f, 1f), new Vector2(size.X - Widgets.FrameRuleInset, Widgets.Outline), new Vector2(0, Widgets.FrameRuleTop));
        }
        return frame;
    }

    /// <summary>A darker well inside a panel, for lists and forms.</summary>
    public static Image Inset(UiParent parent, string name, Vector2 size, Vector2 offset = default)
    {
        var inset = Ui.Image(parent, name, PanelInset, "rounded");
        inset.CornerRadius = Widgets.InsetRadius;
        inset.BorderColor = Line;
        inset.BorderWidth = Widgets.Outline;
        inset.RaycastTarget = false;
        inset.Rect().Center(size, offset);
        return inset;
    }

    public enum ButtonStyle
    {
        Primary,
        Secondary,
        Danger,
        Quiet,
    }

    /// <summary>The game's button: a rounded, top-lit plate with a bold caption and, when given, an icon before it.</summary>
    public static Button Button(UiParent parent, string name, string label, ButtonStyle style = ButtonStyle.Primary, IconId icon = default, Vector2? size = null)
    {
        var (fill, top, ink) = style switch
        {
            ButtonStyle.Primary => (GoldDeep, Gold, InkOnGold),
            ButtonStyle.Secondary => (Slate, SlateLight, Ink),
            ButtonStyle.Danger => (Danger, DangerLight, Ink),
            _ => (new Color(1f, 1f, 1f, 0.06f), new Color(1f, 1f, 1f, 0.1f), Ink),
        };
        var button = Ui.Button(parent, name, label);
        var plate = (Image)button.TargetGraphic!;
        plate.Color = fill;
        plate.GradientTop = top;
        plate.CornerRadius = ButtonRadius;
        plate.BorderColor = style == ButtonStyle.Quiet ? Line : new Color(1f, 1f, 1f, 0.18f);
        plate.BorderWidth = Widgets.Outline;
        var box = size ?? ButtonSize;
        plate.Rect().Center(box);
        var caption = button.Label!;
        caption.Color = ink;
        caption.FontSize = box.Y >= Widgets.FullCaptionHeight ? ButtonText : ButtonText - Widgets.SmallCaptionStep;
        if (style != ButtonStyle.Primary) caption.Shadow = TextShadow;
        if (!icon.IsNone)
        {
            var glyph = Ui.Image(plate, "Icon", ink, icon);
            glyph.RaycastTarget = false;
            var side = box.Y * 0.5f;
            var width = Text.MeasureString(button.World, label, caption.FontSize, true).X;
            // The icon and the caption are centred together, the gap between them.
            glyph.Place(new Vector2(0.5f, 0.5f), new Vector2(side, side), new Vector2(-(width + side) * 0.5f - Widgets.IconCaptionGap, 0));
            caption.At(new Vector2(side * 0.5f + Widgets.IconCaptionGap, 0));
        }
        return button;
    }

    /// <summary>
    /// A column that stacks what is put in it from its top down, <paramref name="spacing"/> apart and aligned on
    /// the left, and takes the size of its content; <paramref name="anchor"/> is the point of the parent (and of
    /// the column) it is pinned at. Call <see cref="LayoutGroup.Arrange"/> once its children are in.
    /// </summary>
    public static StackLayout Column(UiParent parent, string name, Vector2 anchor, Vector2 offset, float spacing)
    {
        var node = Ui.Node(parent, name);
        node.SetAnchors(anchor, Vector2.Zero, offset);
        var stack = node.GameObject.AddComponent<StackLayout>();
        stack.Spacing = spacing;
        stack.Cross = LayoutAlign.Start;
        stack.FitContent = true;
        return stack;
    }

    /// <summary>
    /// A row that lines what is put in it up from its left end, <paramref name="spacing"/> apart and centred on
    /// one line, and takes the size of its content; <paramref name="anchor"/> is the point of the parent (and of
    /// the row) it is pinned at. Call <see cref="LayoutGroup.Arrange"/> once its children are in.
    /// </summary>
    public static StackLayout Row(UiParent parent, string name, Vector2 anchor, Vector2 offset, float spacing)
    {
        var node = Ui.Node(parent, name);
        node.SetAnchors(anchor, Vector2.Zero, offset);
        var stack = node.GameObject.AddComponent<StackLayout>();
        stack.Direction = StackDirection.Right;
        stack.Spacing = spacing;
        stack.FitContent = true;
        return stack;
    }

    /// <summary>A round button carrying only an icon (close, settings, back).</summary>
    public static Button IconButton(UiParent parent, string name, IconId icon, float size = Widgets.IconButton, ButtonStyle style = ButtonStyle.Secondary)
    {
        var button = Button(parent, name, "", style, size: new Vector2(size, size));
        var plate = (Image)button.TargetGraphic!;
        plate.Shape = "circle";
        plate.BorderWidth = Widgets.IconButtonOutline;
        var glyph = Ui.Image(plate, "Icon", style == ButtonStyle.Primary ? InkOnGold : Ink, icon);
        glyph.RaycastTarget = false;
        glyph.Fill(size * Widgets.IconButtonInset);
        return button;
    }

    /// <summary>The close button in a panel's top-right corner.</summary>
    public static Button CloseButton(Image frame, Action onClick)
    {
        var close = IconButton(frame, "Close", UiIcons.Close, Widgets.CloseButton, ButtonStyle.Quiet);
        close.Place(new Vector2(1f, 1f), new Vector2(Widgets.CloseButton, Widgets.CloseButton), Widgets.CloseButtonCorner);
        close.AddListener(onClick);
        return close;
    }

    /// <summary>A counter pill: a coloured icon at the left and a bold number; returns the number's label.</summary>
    public static Text Counter(UiParent parent, string name, IconId icon, Color iconColor, Vector2 size, Vector2 anchor, Vector2 offset, Action? onClick = null)
    {
        var pill = Ui.Image(parent, name, PanelInset, "rounded");
        pill.CornerRadius = size.Y / 2;
        pill.BorderColor = Line;
        pill.BorderWidth = Widgets.Outline;
        pill.RaycastTarget = onClick is not null;
        pill.Place(anchor, size, offset);
        if (onClick is not null)
        {
            // A counter that leads somewhere lights up under the pointer like a button.
            var button = pill.GameObject.AddComponent<Button>();
            button.TargetGraphic = pill;
            button.Colors = new ColorBlock(Color.White, new Color(1.6f, 1.6f, 1.8f), new Color(1.3f, 1.3f, 1.4f), Color.White);
            button.OnClick += onClick;
        }

        var glyph = Ui.Image(pill, "Icon", iconColor, icon);
        glyph.RaycastTarget = false;
        glyph.Place(new Vector2(0f, 0.5f), new Vector2(size.Y - Widgets.CounterGlyphRoom, size.Y - Widgets.CounterGlyphRoom), new Vector2(Widgets.CounterGlyphLeft, 0));
        var value = Ui.Text(pill, "Value", "", Body, TextAlign.MiddleCenter);
        value.Bold = true;
        value.Color = Ink;
        value.Shadow = TextShadow;
        value.Sized(new Vector2(-size.Y - Widgets.CounterValueRoom, 0)).At(new Vector2(size.Y * 0.5f, 0));
        return value;
    }

    public static Text Label(UiParent parent, string name, string value, float size = Body, Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var text = Ui.Text(parent, name, value, size, align);
        text.Color = color ?? Ink;
        return text;
    }

    /// <summary>A text field of the game's forms, with the focus ring; <paramref name="size"/> defaults to 640 × 76.</summary>
    public static InputField Input(UiParent parent, string name, string placeholder, ContentType type = ContentType.Standard, int characterLimit = 0, Vector2? size = null)
    {
        var field = Ui.Input(parent, name, placeholder, type, characterLimit);
        field.Rect().Center(size ?? Widgets.Field);
        FocusRing.Add(field, FocusColor);
        return field;
    }

    /// <summary>The line under a form field that says what is wrong with it; empty until there is something to say.</summary>
    public static Text Reason(UiParent parent, string name, float width, Vector2 anchor, Vector2 offset)
    {
        var reason = Label(parent, name, "", Caption, ReasonColor, TextAlign.MiddleLeft);
        reason.Place(anchor, new Vector2(width, Widgets.ReasonHeight), offset);
        return reason;
    }

    /// <summary>A success or failure text on its dark well (see <see cref="MessageWell"/>).</summary>
    public static Text Message(UiParent parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize = Small)
    {
        var plate = Ui.Image(parent, name + "Well", MessageWell, "rounded");
        plate.CornerRadius = Widgets.MessageRadius;
        plate.RaycastTarget = false;
        plate.Enabled = false;
        plate.Place(anchor, size, offset);
        var text = Label(parent, name, "", fontSize, Failure);
        text.Wrap = true;
        text.Place(anchor, size, offset);
        plate.GameObject.AddComponent(new MessagePlate { text = text, plate = plate });
        return text;
    }

    /// <summary>The contrast ratio of two opaque colours, as the web's accessibility guidelines define it (1 to 21).</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> laid over <paramref name="under"/> by its alpha.</summary>
    public static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A),
        top.G * top.A + under.G * (1 - top.A),
        top.B * top.A + under.B * (1 - top.A));

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>A bar with a rounded track and a fill from the left; returns the fill image.</summary>
    public static Image Bar(UiParent parent, string name, Vector2 size, Color fillColor, Vector2 anchor, Vector2 offset)
    {
        var track = Ui.Image(parent, name, PanelInset, "rounded");
        track.CornerRadius = size.Y / 2;
        track.BorderColor = Line;
        track.BorderWidth = Widgets.Outline;
        track.RaycastTarget = false;
        track.Place(anchor, size, offset);
        var fill = Ui.Image(track, "Fill", fillColor, "rounded");
        fill.CornerRadius = size.Y / 2 - Widgets.BarInset;
        fill.GradientTop = Color.Lerp(fillColor, Color.White, 0.35f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        fill.Fill(Widgets.BarInset);
        return fill;
    }

    /// <summary>A sliding switch: a track whose colour says on or off and a round knob that travels across it.</summary>
    public static (Button Button, Image Track, RectTransform Knob) Switch(UiParent parent, string name, Vector2 anchor, Vector2 offset)
    {
        var button = Ui.Button(parent, name, "");
        var track = (Image)button.TargetGraphic!;
        track.Color = SwitchOn;
        track.CornerRadius = Widgets.SwitchTrack.Y / 2;
        track.BorderColor = Line;
        track.BorderWidth = Widgets.Outline;
        track.Place(anchor, Widgets.SwitchTrack, offset);
        var knob = Ui.Image(track, "Knob", Ink, "circle");
        knob.RaycastTarget = false;
        knob.BorderColor = new Color(0f, 0f, 0f, 0.2f);
        knob.BorderWidth = Widgets.Outline;
        var knobRect = knob.Rect().Center(new Vector2(Widgets.SwitchKnob, Widgets.SwitchKnob));
        return (button, track, knobRect);
    }
}
