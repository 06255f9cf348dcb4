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

    public void ClearAllNotifications() => shown = 0;

    public void ClearLocalNotifications() { }
}
