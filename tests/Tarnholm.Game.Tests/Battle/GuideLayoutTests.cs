/*
 * Opens the practice battle through the menu's battle button and measures rectangles and line
 * counts on the laid-out screen. The first test repeats this for each scale and window size and
 * checks that the guide and the lessons' caption stay inside the window and clear of the readings.
 * The second walks the guide through its steps and checks that each title and text fits its box.
 * Both wait for the loading panel to finish and run a few steps before measuring, because the
 * rectangles are only meaningful once the layout has settled.
 */
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Scenes;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The practice guide beside the board leaves the battle's readings and the piece buttons in sight.</summary>
public class GuideLayoutTests
{
    /// <summary>
    /// Object names handed to LayoutCases.RectOf, so renaming one in the scene means renaming it
    /// here. Of the piece buttons only the pawn's and the knight's are listed.
    /// </summary>
    private static readonly string[] Readings = ["WhiteKing", "BlackKing", "Money", "Income", "PawnButton", "KnightButton"];

    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_guide_covers_no_reading_and_no_piece_button(int scale, int width, int height)
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        // ApplyUiScale is given only the world, so the scale must already be stored in the
        // preferences when it is called below.
        game.Preferences.SetInt(Look.UiScaleKey, scale);
        game.Click(game.Get<MenuUI>().battleButton);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.World.Input.ScreenSize = new Vector2(width, height);
        Look.ApplyUiScale(game.World);
        game.Steps(2);
        Assert.NotNull(game.World.FindObjectOfType<PracticeGuide>());

        var guide = LayoutCases.RectOf(game.World, "Guide");
        // Half a pixel of rounding is allowed on each side: in a window 1280 wide a right edge at
        // 1280.4 passes and one at 1280.6 fails.
        Assert.True(guide.X >= -0.5f && guide.Y >= -0.5f && guide.Right <= width + 0.5f && guide.Bottom <= height + 0.5f, $"the guide {guide} leaves the {width}×{height} window at {scale}%");
        foreach (var name in Readings) Assert.False(LayoutCases.Overlap(guide, LayoutCases.RectOf(game.World, name)), $"the guide covers {name} at {scale}% and {width}×{height}");

        // The lessons' caption: inside the window, clear of the readings, the guide and the pause button, and each
        // of its texts on one line.
        var practice = game.World.FindObjectOfType<PracticeGuide>()!;
        var caption = practice.CaptionRect.GetScreenRect();
        Assert.True(caption.X >= -0.5f && caption.Y >= -0.5f && caption.Right <= width + 0.5f && caption.Bottom <= height + 0.5f, $"the caption {caption} leaves the window at {scale}%");
        foreach (var name in Readings.Append("Guide").Append("PauseButton"))
            Assert.False(LayoutCases.Overlap(caption, LayoutCases.RectOf(game.World, name)), $"the caption covers {name} at {scale}% and {width}×{height}");
        var alert = Named(game.World.FindObjectOfType<BattleTopBar>()!.Transform, "KingAlert")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.False(LayoutCases.Overlap(caption, alert), $"the caption covers the King alert at {scale}% and {width}×{height}");
        var text = practice.Caption;
        // Both captions are measured as constants against the caption's own width and font, so
        // neither lesson has to be played to show its text.
        foreach (var line in new[] { PracticeGuide.CaptureCaption, PracticeGuide.FastClockCaption })
            Assert.Equal(1, Text.LineCount(game.World, line, text.Rect().GetCanvasRect().Width, text.FontSize, text.Bold));
    }

    // Hidden objects too (the King alert waits hidden for a strike).
    private static Transform? Named(Transform t, string name)
    {
        // Searches depth first, starting with the object itself, and returns the first match in
        // child order, or null when the whole subtree has none.
        if (t.GameObject.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Named(t.GetChild(i), name) is { } found) return found;
        }
        return null;
    }

    [Fact]
    public void Every_step_keeps_its_title_and_text_above_the_buttons()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Click(game.Get<MenuUI>().battleButton);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);
        var guide = game.World.FindObjectOfType<PracticeGuide>()!;
        var title = game.World.Find("Title")!.GetComponent<Text>()!;
        var body = game.World.Find("Body")!.GetComponent<Text>()!;
        for (var step = 0; step < PracticeGuide.Steps.Length; step++)
        {
            Assert.Equal(step, guide.Step);
            // The step just entered gets one frame to put its title and text into the boxes before
            // they are measured.
            game.Steps(1);
            var titleBox = title.Rect().GetCanvasRect();
            var bodyBox = body.Rect().GetCanvasRect();
            var titleLines = Text.LineCount(game.World, title.Value, titleBox.Width, title.FontSize, title.Bold);
            var bodyLines = Text.LineCount(game.World, body.Value, bodyBox.Width, body.FontSize, body.Bold);
            // The height needed is lines × font size × spacing: two lines at size 20 with a
            // spacing of 1.2 would need 48 units, so a box 47.6 high still passes.
            Assert.True(titleLines * title.FontSize * Text.LineSpacing <= titleBox.Height + 0.5f, $"step {step + 1}'s title runs out of its box");
            // Canvas rectangles run upwards: a box's Y is its lower edge.
            Assert.True(bodyBox.Bottom <= titleBox.Y + 0.5f, $"step {step + 1}'s text starts inside its title");
            Assert.True(bodyLines * body.FontSize * Text.LineSpacing <= bodyBox.Height + 0.5f, $"step {step + 1}'s {bodyLines} lines at {body.FontSize} run out of their box");
            // With Y as the lower edge, Bottom is the upper one, so each button's top has to lie
            // at or under the text box's lower edge.
            foreach (var button in new[] { guide.NextButton, guide.SkipButton })
                Assert.True(button.Rect().GetCanvasRect().Bottom <= bodyBox.Y + 0.5f, $"step {step + 1}'s text runs under {button.GameObject.Name}");
            guide.Next();
        }
    }
}
