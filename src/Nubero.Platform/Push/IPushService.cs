namespace Nubero.Platform.Push;

/// <summary>The push service of the device: registration, delivered payloads and the notification tray.</summary>
public interface IPushService
{
    bool IsInitialized { get; }

    /// <summary>The device's registration id; empty before <see cref="Init"/>.</summary>
    string RegistrationId { get; }

    /// <summary>Registers the device with the service under the app key (a setting of the build).</summary>
    void Init(string appKey);

    /// <summary>A custom message arrived (JSON payload as sent); raised on the main thread.</summary>
    event Action<string>? MessageReceived;

    /// <summary>A notification was shown (JSON payload as sent); raised on the main thread.</summary>
    event Action<string>? NotificationReceived;

    /// <summary>The user opened a notification (JSON payload as sent); raised on the main thread.</summary>
    event Action<string>? NotificationOpened;

    /// <summary>Removes every shown push notification.</summary>
    void ClearAllNotifications();

    /// <summary>Removes every local notification the app scheduled.</summary>
    void ClearLocalNotifications();

    /// <summary>Asks the user, through the push SDK, to allow its notifications.</summary>
    void RequestPermission();

    /// <summary>Notifications currently shown.</summary>
    int ShownNotificationCount { get; }
}
