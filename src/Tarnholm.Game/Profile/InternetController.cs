using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Shows its network notice (its own first child) exactly while the device reports no internet. It only tells:
/// nothing is stopped, retried or tested against a server.
/// </summary>
public sealed class InternetController : Component, IUpdatable
{
    public GameObject? errorNetworkPanel;

    protected override void Start()
    {
        errorNetworkPanel = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        Update();
    }

    public void Update()
    {
        if (errorNetworkPanel is null || !errorNetworkPanel.IsAlive) return;
        var reachability = Require<GameServices>().AppInfo?.Reachability ?? InternetReachability.ReachableViaLocalAreaNetwork;
        var offline = reachability == InternetReachability.NotReachable;
        if (errorNetworkPanel.ActiveSelf != offline) errorNetworkPanel.SetActive(offline);
    }
}
