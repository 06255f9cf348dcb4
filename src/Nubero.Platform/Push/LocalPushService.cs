using System.Security.Cryptography;
using Nubero.Engine;

namespace Nubero.Platform.Push;

/// <summary>
/// The desktop push service: a local channel. Tests and the backend stand-in hand payloads to
/// <see cref="Deliver"/> (from any thread); they reach the app on the main thread. The registration id is made
/// once per data folder and kept in the preferences.
/// </summary>
public sealed class LocalPushService : IPushService
{
    const string RegistrationIdKey = "local_push_registration_id";

    int shown;
    EventSource? stream;

    public bool IsInitialized { get; private set; }

    public string RegistrationId { get; private set; } = "";

    public int ShownNotificationCount => shown;

    public event Action<string>? MessageReceived;
    public event Action<string>? NotificationReceived;
    public event Action<string>? NotificationOpened;

    public void Init(string appKey)
    {
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Debug.LogError("[LocalPush] 缺少推送 AppKey，推送未初始化");
            return;
        }
        string id = PlayerPrefs.GetString(RegistrationIdKey, "");
        if (id.Length == 0)
        {
            id = "local-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
            PlayerPrefs.SetString(RegistrationIdKey, id);
            PlayerPrefs.Save();
        }
        RegistrationId = id;
        IsInitialized = true;
    }

    /// <summary>Hands a payload to the app; ignored before <see cref="Init"/>, as a device that never registered gets nothing.</summary>
    public void Deliver(PushKind kind, string payload)
    {
        MainThread.Post(() =>
        {
            if (!IsInitialized) return;
            var handler = kind switch
            {
                PushKind.Message => MessageReceived,
                PushKind.Notification => NotificationReceived,
                _ => NotificationOpened,
            };
            if (kind == PushKind.Notification) shown++;
            try { handler?.Invoke(payload ?? ""); }
            catch (Exception e) { Debug.LogException(e); }
        });
    }

    /// <summary>
    /// Listens to the backend stand-in's push stream for this device, so payloads it sends arrive through the same
    /// channel. The stream reconnects by itself after a transport error.
    /// </summary>
    public void ConnectToBackend(string streamUrl)
    {
        if (!IsInitialized || string.IsNullOrWhiteSpace(streamUrl)) return;
        stream?.Close();
        var source = new EventSource(streamUrl) { autoReconnect = true };
        source.OnMessage += (_, m) => Deliver(m.eventName switch
        {
            "notification" => PushKind.Notification,
            "opened" => PushKind.Opened,
            _ => PushKind.Message,
        }, m.data);
        source.OnError += (_, e) => Debug.LogWarning("[LocalPush] 推送通道错误: " + e.statusCode);
        stream = source;
        source.Open();
    }

    public void Disconnect()
    {
        stream?.Close();
        stream = null;
    }

    public void ClearAllNotifications() => shown = 0;

    public void ClearLocalNotifications() { }

    /// <summary>How often the app asked the SDK for notification permission; the desktop has nothing to ask.</summary>
    public int PermissionRequests { get; private set; }

    public void RequestPermission()
    {
        PermissionRequests++;
        // A desktop has no consent page of its own: the user's yes to the push service's notification request
        // is their consent to push, so the channel starts.
        Debug.Log("[LocalPush] 通知权限请求：桌面版视为同意推送");
        PushConsentGate.SetGranted(true);
    }
}
