namespace Tarnholm.Platform.Services;

/// <summary>Push messaging: the receipt of a registration token and of a message (by its sender).</summary>
public interface IPushService
{
    /// <summary>A registration token arrived. The token is a secret: never log it.</summary>
    event EventHandler<string>? TokenReceived;

    /// <summary>A message arrived; the argument is its sender.</summary>
    event EventHandler<string>? MessageReceived;

    bool NotificationPermissionGranted { get; }

    Task<bool> RequestNotificationPermissionAsync();
}
