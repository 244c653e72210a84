/*
 * Opens a gift over the real menu for each combination of interface scale and window size and
 * measures the screen rectangles of its parts. The scale and window size are set and applied
 * before the panel opens, and the measuring waits until the opening animation is over. The checks
 * go from top to bottom: top bar, title, card, Collect button, window edge.
 */
using System.Numerics;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Economy;

/// <summary>The opened gift over the menu at every interface size and both window sizes.</summary>
public class GiftLayoutTests
{
    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_opened_gift_keeps_clear_of_the_top_bar_and_a_margin_from_the_bottom_and_100_percent_stays_as_it_was(int scale, int width, int height)
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Preferences.SetInt(Look.UiScaleKey, scale);
        game.World.Input.ScreenSize = new Vector2(width, height);
        Look.ApplyUiScale(game.World);
        game.Steps(2);
        game.Run(() => GiftPanel.Open(game.World, 0));
        // Looked at once the box has popped open.
        game.Run(() => game.World.StepSeconds(Tuning.Economy.GiftOpenSeconds + 1));
        var gift = game.World.FindObjectOfType<GiftManager>()!;
        // Single makes a renamed or doubled child fail here instead of measuring the wrong part.
        UiRect Part(string name) => Enumerable.Range(0, gift.Transform.ChildCount).Select(gift.Transform.GetChild)
            .Single(c => c.GameObject.Name == name).GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var (title, card, collect) = (Part("Title"), Part("Box0"), Part("Collect"));
        var bar = LayoutCases.RectOf(game.World, "TopBar");
        // Pixels per layout unit, with 1080 as the reference height: a 720 pixel window at 150%
        // gives 0.667 × 1.5 = 1, so the bottom margin of 16 units is 16 pixels.
        var unit = height / 1080f * scale / 100f;
        var what = $"at {scale}% and {width}×{height}";
        Assert.True(title.Y >= bar.Bottom, $"the title {title} lies over the top bar {bar} {what}");
        Assert.True(collect.Bottom <= height - 16f * unit, $"Collect {collect} ends at the bottom edge {what}");
        foreach (var part in new[] { title, card, collect })
            Assert.True(part.X >= 0f && part.Right <= width, $"{part} leaves the window {what}");
        Assert.True(title.Bottom <= card.Y && card.Bottom <= collect.Y, $"title, card and Collect overlap {what}: {title} {card} {collect}");
        // At 100% the parts must fit without help, so the group may not shrink them.
        if (scale == 100) Assert.Equal(1f, gift.GetComponent<FitGroup>()!.Scale);
    }
}
