using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Profile;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>A load that waits for the server first (a ranked battle's start): what the screen says, and the way back.</summary>
public class LoadingWaitTests
{
    [Fact]
    public void A_start_the_server_does_not_answer_says_why_and_Back_returns_while_an_answered_one_loads()
    {
        using var game = new GameWorld().ToMenuAsGuest();
        var loader = game.Get<LoadingPanel>();
        game.World.MakeCurrent();
        Action<string?>? go = null;
        Assert.True(loader.LoadWhenReady(GameScenes.Game, RankedStart.StartingText, g => go = g));
        game.Steps(5);
        Assert.Equal((true, RankedStart.StartingText, true, false), (loader.IsWaiting, loader.Status, loader.panel.ActiveSelf, loader.BackButton!.GameObject.ActiveSelf));
        // Nothing else loads meanwhile: a second press cannot start a second battle.
        Assert.False(loader.LoadScene(GameScenes.Game, LoadingPanel.WayNone));
        Assert.False(loader.LoadWhenReady(GameScenes.Game, RankedStart.StartingText, _ => { }));

        go!(DatabaseManager.NoAnswer);
        game.Steps(5);
        Assert.Equal((false, DatabaseManager.NoAnswer, true, true), (loader.IsWaiting, loader.Status, loader.panel.ActiveSelf, loader.BackButton.GameObject.ActiveSelf));
        // An answer after the player was told is about a start already given up.
        go(null);
        Assert.False(loader.IsLoading);
        loader.BackButton.Click();
        game.Steps(5);
        Assert.Equal((false, GameScenes.Menu), (loader.panel.ActiveSelf, game.SceneName));

        Assert.True(loader.LoadWhenReady(GameScenes.Game, RankedStart.StartingText, g => g(null)));
        game.StepUntil(() => game.SceneName == GameScenes.Game && !loader.IsLoading);
        Assert.False(loader.panel.ActiveSelf);
    }
}
