using System.Collections;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Menu;

/// <summary>
/// Asks once for a store rating, 200 seconds into a menu visit. A visit that ends sooner leaves the question for a
/// later one; once shown ("rateRemind" = 1) it never comes again on this computer.
/// </summary>
public sealed class RateRemind : Component
{
    public const string PreferenceKey = "rateRemind";

    public MenuPanel RatePanel = null!;

    private static readonly WaitForSeconds Wait = new(Tuning.Menu.RateRemindSeconds);

    protected override void Start() => StartCoroutine(Remind());

    private IEnumerator Remind()
    {
        var preferences = Require<GameServices>().Preferences;
        if (preferences is null || preferences.GetInt(PreferenceKey) != 0) yield break;

        // The wait belongs to this component: when the menu goes, the routine goes with it.
        yield return Wait;
        // Never under the shop or a gift box, which are drawn above the menu: the question waits until they close.
        yield return new WaitUntil(() => !Require<MenuUI>().CoveredByOverlay);
        RatePanel.Open();
        preferences.SetInt(PreferenceKey, 1);
    }
}
