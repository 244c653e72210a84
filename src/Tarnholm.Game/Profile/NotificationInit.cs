using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Push-message set-up: asks for the notification permission when it is missing and logs what the push service
/// delivers. The registration token is a secret and never reaches the log.
/// </summary>
public sealed class NotificationInit : Component
{
    public const string TokenLine = "Received Registration Token: ";
    public const string MessageLine = "Received a new message from: ";

    private IPushService? push;

    protected override void Start()
    {
        push = Require<GameServices>().Push;
        if (push is null) return;
        if (!push.NotificationPermissionGranted)
        {
            _ = RequestPermission(push);
        }

        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        if (push is null) return;
        push.TokenReceived -= OnTokenReceived;
        push.MessageReceived -= OnMessageReceived;
        push = null;
    }

    public void OnTokenReceived(object? sender, string token) => Log?.Info(TokenLine);

    public void OnMessageReceived(object? sender, string message) => Log?.Info(MessageLine + message);

    // Read from the push service's callbacks, which may arrive after this component has gone with its scene.
    private ILog? Log => IsAlive ? World.TryGet<GameServices>()?.Log : null;

    private async Task RequestPermission(IPushService service)
    {
        try
        {
            if (!await service.RequestNotificationPermissionAsync()) Log?.Info("Notifications were not permitted.");
        }
        catch (Exception ex)
        {
            Log?.Warn("The notification permission could not be asked for: " + ex.Message);
        }
    }
}
