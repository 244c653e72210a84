using Tarnholm.Platform;

namespace Tarnholm.Game.Economy;

/// <summary>The economy panels' colours, shared so the shop, the gift panel and the calendar look alike.</summary>
public static class EconomyStyle
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.78f);
    public static readonly Color Window = new(0.1f, 0.12f, 0.19f, 0.98f);
    public static readonly Color WindowTop = new(0.17f, 0.2f, 0.3f, 1f);
    public static readonly Color Card = new(0.16f, 0.19f, 0.28f, 1f);
    public static readonly Color CardTop = new(0.22f, 0.26f, 0.38f, 1f);
    public static readonly Color Border = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Gem = new(0.35f, 0.85f, 1f);
    public static readonly Color Energy = new(1f, 0.85f, 0.2f);
    public static readonly Color Gift = new(0.95f, 0.35f, 0.45f);
    public static readonly Color Buy = new(0.2f, 0.68f, 0.36f);
    public static readonly Color Muted = new(1f, 1f, 1f, 0.6f);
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
