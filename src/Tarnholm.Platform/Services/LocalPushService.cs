namespace Tarnholm.Platform.Services;

/// <summary>
/// The desktop has no push service: nothing ever arrives on its own. Tests (or a later server mode)
/// raise the events. Notifications count as permitted.
/// </summary>
public sealed class LocalPushService : IPushService
{
    public event EventHandler<string>? TokenReceived;

    public event EventHandler<string>? MessageReceived;

    public bool NotificationPermissionGranted => true;

    public Task<bool> RequestNotificationPermissionAsync() => Task.FromResult(true);

    public void RaiseTokenReceived(string token) => TokenReceived?.Invoke(this, token);

    public void RaiseMessageReceived(string from) => MessageReceived?.Invoke(this, from);
}
