/*
 * Lays the replay viewer's controls over a replayed battle and checks, for each scale and window
 * size from LayoutCases, that nothing needed is covered. The viewer gets a 60-second demo recorded
 * through ReplayTests. Its controls and the battle are separate worlds, so rectangles are taken
 * from each and compared in the same window coordinates.
 */
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

using Tarnholm.Game.Tests.Menu;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>
/// The viewer's controls over the replayed battle's own screen at every UI scale and both window sizes: the Kings'
/// health, the clock, the money and the income stay in sight, and the battle's piece buttons give way to the bar.
/// </summary>
public class ReplayLayoutTests
{
    /// <summary>
    /// The order matters: the two parts are later compared with each other by index.
    /// </summary>
    private static readonly string[] ViewerParts = ["Bar", "Placements"];
    private static readonly string[] BattleReadings = ["WhiteKing", "BlackKing", "Clock", "Money", "Income"];

    [Theory]
    [MemberData(nameof(LayoutCases.ScalesAndSizes), MemberType = typeof(LayoutCases))]
    public void The_bar_and_the_placements_leave_the_battle_s_readings_in_sight(int scale, int width, int height)
    {
        var services = ReplayTests.Services();
        services.Preferences.SetInt(Look.UiScaleKey, scale);
        var viewer = ReplayViewer.FromLoad(services, () => ReplayTests.RecordDemo(3, 60));
        viewer.Controls.Input.ScreenSize = new Vector2(width, height);
        // The battle is read right after these two advances, so the loading has to be over by
        // then.
        viewer.Advance(1);
        viewer.Advance(1);
        var battle = viewer.Battle!;

        var ours = ViewerParts.Select(n => (Name: n, Rect: LayoutCases.RectOf(viewer.Controls, n))).ToList();
        var theirs = BattleReadings.Select(n => (Name: n, Rect: LayoutCases.RectOf(battle, n))).ToList();
        foreach (var (name, r) in ours)
        {
            // Half a pixel is allowed on each side, so rounding in the scaled layout does not fail
            // the test.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f, $"{name} {r} leaves the {width}×{height} window at {scale}%");
            foreach (var (other, o) in theirs) Assert.False(LayoutCases.Overlap(r, o), $"{name} covers the battle's {other} at {scale}% and {width}×{height}");
        }
        Assert.False(LayoutCases.Overlap(ours[0].Rect, ours[1].Rect), $"the bar and the placements overlap at {scale}% and {width}×{height}");

        var hud = battle.FindObjectOfType<BattleHud>()!;
        var buttons = new List<Button>();
        hud.GameObject.GetComponentsInChildren(buttons, true);
        // Looks at the whole hierarchy, so a button also counts as hidden when a parent is
        // switched off.
        Assert.All(buttons.Where(b => b.Name.EndsWith("Button", StringComparison.Ordinal)), b => Assert.False(b.GameObject.ActiveInHierarchy, b.Name + " is shown in a replay"));
    }
}
