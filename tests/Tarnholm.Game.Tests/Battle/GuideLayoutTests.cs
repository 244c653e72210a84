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
    private static readonly string[] Readings = ["WhiteKing", "BlackKing", "Money", "Income", "PawnButton", "KnightButton"];

    public static TheoryData<int, int, int> ScalesAndSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var scale in Settings.UiScales)
        {
            data.Add(scale, 1280, 720);
            data.Add(scale, 1920, 1080);
        }

        return data;
    }

    private static UiRect RectOf(World world, string name) =>
        (world.Find(name) ?? throw new InvalidOperationException(name + " is not in the world")).GetComponent<RectTransform>()!.GetScreenRect();

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    [Theory]
    [MemberData(nameof(ScalesAndSizes))]
    public void The_guide_covers_no_reading_and_no_piece_button(int scale, int width, int height)
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Preferences.SetInt(Look.UiScaleKey, scale);
        game.Click(game.Get<MenuUI>().battleButton);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.World.Input.ScreenSize = new Vector2(width, height);
        Look.ApplyUiScale(game.World);
        game.Steps(2);
        Assert.NotNull(game.World.FindObjectOfType<PracticeGuide>());

        var guide = RectOf(game.World, "Guide");
        Assert.True(guide.X >= -0.5f && guide.Y >= -0.5f && guide.Right <= width + 0.5f && guide.Bottom <= height + 0.5f, $"the guide {guide} leaves the {width}×{height} window at {scale}%");
        foreach (var name in Readings) Assert.False(Overlap(guide, RectOf(game.World, name)), $"the guide covers {name} at {scale}% and {width}×{height}");
    }
}
