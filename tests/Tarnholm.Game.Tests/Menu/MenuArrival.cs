using Tarnholm.Game.Economy;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Menu;

/// <summary>Reaching the menu as a player does: a new guest's first arrival shows the login calendar, which is closed.</summary>
internal static class MenuArrival
{
    public static GameWorld ToMenu(this GameWorld game)
    {
        game.ToMenuAsGuest();
        game.CloseCalendar();
        return game;
    }

    /// <summary>Closes the login calendar with its close button, when it is on screen.</summary>
    public static void CloseCalendar(this GameWorld game)
    {
        if (game.World.TryGet<WeeklyRewardsManager>() is not { } calendar || !calendar.GameObject.ActiveInHierarchy) return;
        var buttons = new List<Button>();
        calendar.GameObject.GetComponentsInChildren(buttons);
        game.Click(buttons.Single(b => b.Name == "Close"));
        Assert.False(calendar.GameObject.ActiveSelf);
    }
}
