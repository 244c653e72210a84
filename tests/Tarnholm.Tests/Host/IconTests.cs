/*
 * Holds the list of icons the game can show against the drawings the host has, so that an icon
 * added on one side only is caught here and not on screen.
 */
using Tarnholm.Game;
using Tarnholm.Game.Economy;
using Tarnholm.Host;
using Tarnholm.Platform.UI;

namespace Tarnholm.Tests.Host;

public class IconTests
{
    [Fact]
    public void Every_icon_the_game_shows_has_a_drawing()
    {
        var missing = UiIcons.All.Where(icon => !Icons.Has(icon)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_items_pictures_and_the_rank_emblems_are_among_the_game_s_icons()
    {
        // Together with the test above, being in UiIcons.All means having a drawing, so items and
        // ranks are covered through the list.
        Assert.All(Items.Catalogue, item => Assert.Contains(item.sprite, UiIcons.All));
        Assert.All(Enumerable.Range(0, Tuning.Progression.RankCount), rank => Assert.Contains(UiIcons.Rank(rank), UiIcons.All));
        Assert.Contains(IconId.Check, UiIcons.All);
    }

    [Fact]
    public void An_icon_without_a_drawing_is_refused_instead_of_drawn_as_something_else()
    {
        var unknown = new IconId("no-such-icon");
        Assert.False(Icons.Has(unknown));
        Assert.False(Icons.Has(IconId.None));
        // The message must carry the icon's id, so that a failure names the icon to add.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Icons.Draw(unknown, new UiRect(0, 0, 64, 64), default, 1f));
        Assert.Contains("no-such-icon", error.Message, StringComparison.Ordinal);
    }
}
