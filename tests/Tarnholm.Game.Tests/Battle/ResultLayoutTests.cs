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
}
