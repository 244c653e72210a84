using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The win and loss panels keep their frame and settled title clear of the window's edges at every UI scale.</summary>
public class ResultLayoutTests
{
    /// <summary>Screen pixels at least between the panel and each edge of the window.</summary>
    private const float MinMargin = 8f;

    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_result_panel_keeps_a_margin_inside_the_window(int scale, int width, int height)
    {
        foreach (var won in new[] { true, false })
        {
            var h = new BattleHarness();
            h.Preferences.SetInt(Look.UiScaleKey, scale);
            h.World.MakeCurrent();
            h.World.Input.ScreenSize = new Vector2(width, height);
            Look.ApplyUiScale(h.World);
            h.Frames(2);
            h.GameOver(won ? PieceColor.black : PieceColor.white);
            h.Step(Tuning.Results.ButtonsStart + Tuning.Results.FadeSeconds + 0.5);

            var panel = won ? (ResultPanelView)h.Ui.winPanel! : h.Ui.losePanel!;
            var title = panel.TitleRect!;
            Assert.Equal(Tuning.Results.TitleRestY, title.AnchoredPosition.Y, 1);
            var block = title.Transform.Parent!;
            var frame = Enumerable.Range(0, block.ChildCount).Select(block.GetChild).Single(c => c.GameObject.Name == "Frame").GameObject.GetComponent<RectTransform>()!;
            var what = $"{(won ? "win" : "loss")} panel at {scale}% and {width}×{height}";
            foreach (var (name, r) in new[] { ("title", title.GetScreenRect()), ("frame", frame.GetScreenRect()) })
            {
                Assert.True(r.X >= MinMargin && r.Y >= MinMargin && r.Right <= width - MinMargin && r.Bottom <= height - MinMargin, $"the {what}: its {name} {r} has no margin in the window");
            }

            // Shrinking the block must not pull the title down onto the frame's contents more than before.
            Assert.True(title.GetScreenRect().Y < frame.GetScreenRect().Y, $"the {what}: the title sits below the frame's top");
        }
    }

    /// <summary>
    /// The figures' table keeps a line's name and the two sides' values apart: the value cells do not overlap each
    /// other or the name, and a long line (every kind placed ten times or more) is set small enough to stay in its cell.
    /// </summary>
    [Fact]
    public void The_figures_table_keeps_names_and_both_sides_values_apart_for_a_long_by_kind_line()
    {
        var h = new BattleHarness();
        h.World.MakeCurrent();
        h.Frames(2);
        h.GameOver(PieceColor.black);
        h.Step(Tuning.Results.ButtonsStart + Tuning.Results.FadeSeconds + 0.5);
        var root = h.Ui.winPanel!.Stats!.Root;
        var texts = new List<Text>();
        root.GameObject.GetComponentsInChildren(texts);
        Text Named(string name) => texts.Single(t => t.Name == name);
        const string longLine = "\u265F24 \u265E12 \u265D15 \u265C11 \u265B10";
        Named("You1").Value = longLine;
        Named("Black1").Value = longLine;
        h.Frames(2);

        for (var row = 0; row < 6; row++)
        {
            var name = texts.Single(t => t.Rect().Transform.Parent == Named("You" + row).Transform.Parent && t.Name != "You" + row && t.Name != "Black" + row);
            var you = Named("You" + row);
            var black = Named("Black" + row);
            var cells = new[] { (name.Name, name.Rect().GetScreenRect()), (you.Name, you.Rect().GetScreenRect()), (black.Name, black.Rect().GetScreenRect()) };
            for (var i = 0; i < cells.Length; i++)
                for (var j = i + 1; j < cells.Length; j++)
                    Assert.False(LayoutCases.Overlap(cells[i].Item2, cells[j].Item2), $"the figures' {cells[i].Item1} overlaps {cells[j].Item1}");
            foreach (var value in new[] { you, black })
            {
                var width = Text.MeasureString(h.World, value.Value, value.FontSize, value.Bold).X;
                Assert.True(width <= value.Rect().RectSize.X + 0.5f, $"{value.Name}'s \"{value.Value}\" is {width} wide in a cell of {value.Rect().RectSize.X}");
            }
        }
    }
}
