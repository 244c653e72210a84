using Tarnholm.Platform;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The economy panels' colours: the menu's palette where the two share a role (panels, currencies), so every screen
/// speaks one visual language; the economy's own accents beside it.
/// </summary>
public static class EconomyStyle
{
    public static readonly Color Backdrop = Menu.Look.ShadeColor;
    public static readonly Color Window = Menu.Look.PanelFill;
    public static readonly Color WindowTop = Menu.Look.PanelTop;
    public static readonly Color Card = new(0.16f, 0.19f, 0.28f, 1f);
    public static readonly Color CardTop = new(0.22f, 0.26f, 0.38f, 1f);
    public static readonly Color Border = Menu.Look.Line;
    public static readonly Color Gold = Menu.Look.GoldCoin;
    public static readonly Color Gem = Menu.Look.GemColor;
    public static readonly Color Energy = Menu.Look.EnergyColor;
    public static readonly Color Gift = new(0.95f, 0.35f, 0.45f);
    public static readonly Color Buy = new(0.2f, 0.68f, 0.36f);
    public static readonly Color Muted = Menu.Look.Muted;
    public static readonly Color Focus = new(0.29f, 0.67f, 0.97f);
}

/// <summary>Layout of the economy's panels: widgets are placed by their centre relative to an anchor point.</summary>
public static class EconomyLayout
{
    /// <summary>Pins the widget's centre at <paramref name="offset"/> from the anchor point of its parent.</summary>
    public static T Centre<T>(this T widget, System.Numerics.Vector2 anchor, System.Numerics.Vector2 size, System.Numerics.Vector2 offset = default)
        where T : Platform.Scene.Component
    {
        var rect = Platform.UI.UiLayout.Rect(widget);
        rect.SetAnchors(anchor, size, offset);
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        return widget;
    }
}
