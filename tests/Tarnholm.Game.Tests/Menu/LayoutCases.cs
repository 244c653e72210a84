using Tarnholm.Game.Menu;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Menu;

/// <summary>What the layout tests share: every offered UI scale at both window sizes, and rectangle checks.</summary>
internal static class LayoutCases
{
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

    /// <summary>Whether two screen rectangles share more than a hair of area (touching edges do not count).</summary>
    public static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    public static UiRect RectOf(World world, string name) =>
        (world.Find(name) ?? throw new InvalidOperationException(name + " is not in the world")).GetComponent<RectTransform>()!.GetScreenRect();
}
