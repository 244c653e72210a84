using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// Lays the menu's top bar out for the room the window and the UI scale leave: the player (avatar, name, rank)
/// and the level display from the left, quit, settings and the counters from the right. When the bar is narrow
/// the counters take their compact widths, the name gets less room and the level display shrinks, so no two
/// elements ever overlap and none leaves the window.
/// </summary>
public sealed class TopBar : Component, ILateUpdatable
{
    public const float Margin = 28f;
    public const float Gap = 16f;
    public const float AvatarSize = 96f;
    /// <summary>From the avatar to the name.</summary>
    public const float AvatarGap = 18f;
    public const float IconButtonSize = 80f;
    public const float MinNameWidth = 180f;
    public const float MaxNameWidth = 380f;
    public const float MinLevelScale = 0.5f;

    /// <summary>The level display's narrowest width before it is scaled.</summary>
    public float MinLevelWidth = Battle.Progression.LevelDisplay.MinWidth;

    /// <summary>Counter widths: (natural, compact) for energy, gold and gems.</summary>
    private static readonly Vector2[] CounterWidths = [new(200, 170), new(250, 210), new(200, 160)];

    private const float CounterHeight = Tuning.Layout.MenuScreen.CounterHeight;

    /// <summary>The energy (0), gold (1) or gem (2) counter's pill at its natural width.</summary>
    public static Vector2 CounterSize(int counter) => new(CounterWidths[counter].X, CounterHeight);

    public RectTransform bar = null!;
    public RectTransform avatar = null!;
    public Text userName = null!;
    public RectTransform rankIcon = null!;
    public Text rankText = null!;
    public RectTransform level = null!;
    public Vector2 levelSize;
    public RectTransform quit = null!;
    public RectTransform gear = null!;

    /// <summary>Energy, gold and gem counter pills, in that order; each holds its value label.</summary>
    public RectTransform[] counters = [];

    /// <summary>The energy countdown under the energy counter.</summary>
    public RectTransform? countdown;

    /// <summary>The stack that lines up the avatar, the name over the rank and the level display from the bar's left.</summary>
    public StackLayout leftPart = null!;

    /// <summary>The name's place in that stack, with the rank under the name.</summary>
    public RectTransform player = null!;

    /// <summary>The level display's place in that stack: the display, scaled, fills it.</summary>
    public RectTransform levelSlot = null!;

    /// <summary>The stack that lines up quit, settings and the counters from the bar's right end.</summary>
    public StackLayout rightEnd = null!;

    /// <summary>The energy counter's place in that stack, with the countdown under the counter.</summary>
    public RectTransform energyBlock = null!;

    /// <summary>The menu's title and tagline, kept between the side columns of buttons.</summary>
    public Text? title;
    public Text? tagline;

    /// <summary>Room the side columns of menu buttons take on each side, with their margins.</summary>
    public const float SideColumns = 432f;

    private float laidOutFor = -1f;

    /// <summary>Every element of the bar, for the layout checks.</summary>
    public IEnumerable<(string Name, RectTransform Rect)> Elements()
    {
        yield return ("Avatar", avatar);
        yield return ("UserName", userName.Rect());
        yield return ("RankIcon", rankIcon);
        yield return ("Rank", rankText.Rect());
        yield return ("Level", level);
        yield return ("Quit", quit);
        yield return ("Settings", gear);
        for (var i = 0; i < counters.Length; i++) yield return (counters[i].Name, counters[i]);
        if (countdown is not null) yield return ("EnergyCountdown", countdown);
    }

    protected override void Start() => Layout(bar.RectSize.X);

    public void LateUpdate()
    {
        var width = bar.RectSize.X;
        if (width != laidOutFor) Layout(width);
    }

    /// <summary>Places everything for a bar <paramref name="width"/> reference units wide.</summary>
    public void Layout(float width)
    {
        laidOutFor = width;
        var compact = RightWidth(compact: false) + LeftFixed + MinNameWidth + Gap * 3 + levelSize.X > width;
        var right = RightWidth(compact);

        // From the right edge the stack lines up quit, settings, then gems, gold and energy, at these widths; the
        // energy counter sits a little high in its place, with the countdown under it.
        for (var i = 0; i < counters.Length; i++)
        {
            var w = compact ? CounterWidths[i].Y : CounterWidths[i].X;
            if (i > 0)
            {
                counters[i].SizeDelta = new Vector2(w, CounterHeight);
                continue;
            }

            energyBlock.SizeDelta = new Vector2(w, CounterHeight);
            var lift = countdown is not null ? 12f : 0f;
            counters[0].SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(w, CounterHeight), new Vector2(0, lift));
            countdown?.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(w, 28), new Vector2(0, -44));
        }

        rightEnd.Arrange();

        // From the left the stack lines up the avatar, the name over the rank, then the level display in what room
        // is left.
        var room = width - right - Gap * 2 - LeftFixed;
        var nameWidth = Math.Clamp(room - Gap - levelSize.X, MinNameWidth, MaxNameWidth);
        // The level display first narrows its bar, and only scales down once it is at its narrowest.
        var levelWidth = Math.Clamp(room - nameWidth - Gap, MathF.Min(MinLevelWidth, levelSize.X), levelSize.X);
        var levelScale = Math.Clamp((room - nameWidth - Gap) / levelWidth, MinLevelScale, 1f);
        if (nameWidth + Gap + levelWidth * levelScale > room) nameWidth = MathF.Max(80f, room - Gap - levelWidth * levelScale);
        player.SizeDelta = new Vector2(nameWidth, AvatarSize);
        userName.Place(new Vector2(0f, 0.5f), new Vector2(nameWidth, 56), new Vector2(0, 22));
        rankIcon.SetAnchors(new Vector2(0f, 0.5f), new Vector2(34, 34), new Vector2(2, -30));
        rankText.Place(new Vector2(0f, 0.5f), new Vector2(nameWidth - 46, 40), new Vector2(46, -30));
        levelSlot.SizeDelta = new Vector2(levelWidth, levelSize.Y) * levelScale;
        level.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(levelWidth, levelSize.Y), Vector2.Zero);
        level.LocalScale = new Vector2(levelScale, levelScale);
        leftPart.Arrange();

        var middle = MathF.Max(400f, width - 2 * SideColumns);
        if (title is not null) title.Rect().SizeDelta = new Vector2(middle, title.Rect().SizeDelta.Y);
        if (tagline is not null) tagline.Rect().SizeDelta = new Vector2(middle, tagline.Rect().SizeDelta.Y);
    }

    /// <summary>Lays the bar out again at the next frame (the name or a counter changed).</summary>
    public void Refit()
    {
        laidOutFor = -1f;
    }

    private static float LeftFixed => Margin + AvatarSize + AvatarGap;

    private float RightWidth(bool compact)
    {
        var total = Margin + IconButtonSize * 2 + Gap * 2.5f;
        for (var i = 0; i < counters.Length; i++) total += (compact ? CounterWidths[i].Y : CounterWidths[i].X) + Gap;
        return total;
    }

    /// <summary>The largest size from <paramref name="max"/> down to <paramref name="min"/> at which the text fits the width.</summary>
    public static float FitFont(World world, string text, float max, float min, float width, bool bold)
    {
        if (text.Length == 0 || width <= 0) return max;
        var size = max;
        var measured = Text.MeasureString(world, text, size, bold).X;
        // Glyph widths do not scale exactly with the size at small pixel sizes, so step down until it fits.
        while (measured > width && size > min)
        {
            size = MathF.Max(min, MathF.Floor(size * width / measured * 0.98f));
            measured = Text.MeasureString(world, text, size, bold).X;
        }

        return size;
    }
}
