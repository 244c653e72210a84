using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Menu;

/// <summary>
/// Shows the menu's small offline notice while record changes wait for the cloud server, and hides it as
/// soon as they are through. With the embedded store nothing ever waits and the notice never shows.
/// </summary>
public sealed class CloudSyncNotice : Component, IUpdatable
{
    public const string Text = "offline — progress will sync";

    /// <summary>The notice's object (a pill with the text), hidden while nothing waits.</summary>
    public GameObject notice = null!;

    private ICloudSync? sync;

    protected override void Start()
    {
        // Only the server store syncs; with the local store there is nothing waiting to send.
        sync = World.TryGet<ICloudSync>();
        Refresh();
    }

    public void Update() => Refresh();

    private void Refresh()
    {
        var show = sync is { WritesWaiting: true };
        if (notice.ActiveSelf != show) notice.SetActive(show);
    }
}
