using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

/// <summary>
/// The root of a UI tree. Its reference resolution is scaled to the window by blending the width and height
/// ratios half-and-half in log space, so a wide or a tall window both keep the layout readable.
/// </summary>
public sealed class Canvas : Component
{
    private static long nextOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            TouchUi();
        }
    }

    private int sortOrder;
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (referenceResolution == value) return;
            referenceResolution = value;
            TouchUi();
        }
    }

    private Vector2 referenceResolution = new(1920, 1080);

    /// <summary>0 follows the width only, 1 the height only.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            if (matchWidthOrHeight == value) return;
            matchWidthOrHeight = value;
            TouchUi();
        }
    }

    private float matchWidthOrHeight = 0.5f;

    /// <summary>An extra multiplier the player's settings may give.</summary>
    public float UiScale
    {
        get => uiScale;
        set
        {
            if (uiScale == value) return;
            uiScale = value;
            TouchUi();
        }
    }

    private float uiScale = 1f;

    /// <summary>Creation order, which breaks ties of <see cref="SortOrder"/>.</summary>
    internal long Order { get; } = Interlocked.Increment(ref nextOrder);

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = World.Input.ScreenSize;
            var reference = ReferenceResolution;
            if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return UiScale;
            var logW = MathF.Log2(screen.X / reference.X);
            var logH = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, logW + (logH - logW) * MatchWidthOrHeight) * UiScale;
        }
    }

    /// <summary>The window's size in reference units: the rectangle the canvas's children lay out in.</summary>
    public Vector2 CanvasSize => World.Input.ScreenSize / ScaleFactor;

    /// <summary>A window point (pixels, top-left origin) in this canvas's reference units (y up).</summary>
    public Vector2 ScreenToReference(Vector2 screen)
    {
        var sf = ScaleFactor;
        return new Vector2(screen.X / sf, (World.Input.ScreenSize.Y - screen.Y) / sf);
    }

    /// <summary>Nested canvases are drawn and hit as part of their outer canvas.</summary>
    public bool IsRoot => RootOf(GameObject) == this;

    protected override void OnEnable() => UiSystem.For(World).AddCanvas(this);

    protected override void OnDisable() => UiSystem.For(World).RemoveCanvas(this);

    internal static Canvas? RootOf(GameObject node)
    {
        Canvas? found = null;
        for (var t = node.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }
}
