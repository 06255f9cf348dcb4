using System.Text.Json.Nodes;
using Nubero.Platform.Push;

/// <summary>
/// Push start-up and routing. The service starts after the first scene only once the user has consented, with
/// the build's app key (a setting). Every delivered message or notification, and every opened notification,
/// asks for an unread refresh; notifications of type "schedule_remind" go to the schedule reminder handler,
/// a repeat of the same reminder within 3 s dropped.
/// </summary>
public static class JPushOfficialBootstrap
{
    static JPushOfficialBootstrap() => EngineRuntime.OnReset(ResetState);

    public const string ScheduleReminderType = "schedule_remind";
    const float RepeatWindowSeconds = 3f;

    static IPushService? service;
    static string lastReminderKey = "";
    static float lastReminderTime = float.NegativeInfinity;
    static bool waitingForConsent;

    public static bool IsInitialized => service != null && service.IsInitialized;

    /// <summary>Raised on the main thread for every push delivery or opened notification; subscribers refresh their unread counts.</summary>
    public static event Action? UnreadRefreshRequested;

    /// <summary>
    /// Shows a schedule reminder from the notification text (the payload as delivered); true when shown. The
    /// schedule panel installs it; without one reminders are only logged.
    /// </summary>
    public static Func<string, bool>? ScheduleReminderHandler;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    internal static void StartAfterFirstScene()
    {
        if (PushConsentGate.IsGranted) Start();
        else if (!waitingForConsent)
        {
            waitingForConsent = true;
            PushConsentGate.ConsentChanged += OnConsentChanged;
        }
    }

    static void OnConsentChanged(bool granted)
    {
        if (granted) Start();
    }

    /// <summary>Initialises the push service and reports the device; nothing without consent or when already started.</summary>
    public static void Start()
    {
        if (IsInitialized) return;
        if (!PushConsentGate.IsGranted)
        {
            Debug.Log("[JPushOfficialBootstrap] 用户未同意推送，暂不初始化");
            return;
        }
        try
        {
            var s = PushService.Current;
            s.Init(AppEnvironmentConfig.Current.JPushAppKey);
            if (!s.IsInitialized) return;
            s.MessageReceived += OnMessage;
            s.NotificationReceived += OnNotification;
            s.NotificationOpened += OnNotification;
            service = s;
            // The desktop channel is fed by the backend stand-in on this machine; no other server speaks it.
            if (s is LocalPushService local && Uri.TryCreate(HttpConfig.BaseUrl, UriKind.Absolute, out var origin) && origin.IsLoopback)
                local.ConnectToBackend(HttpConfig.GetUrl(ShellEndpoints.PushStream) + "?registration_id=" + WebRequest.EscapeURL(s.RegistrationId));
            Debug.Log("[JPushOfficialBootstrap] 推送已初始化");
        }
        catch (Exception e)
        {
            Debug.LogWarning("[JPushOfficialBootstrap] 推送初始化失败: " + e.Message);
            return;
        }
        JPushDeviceReporter.ReportNow();
    }

    static void OnMessage(string payload) => RaiseUnreadRefresh();

    static void OnNotification(string payload)
    {
        RaiseUnreadRefresh();
        DispatchScheduleReminderIfNeeded(payload);
    }

    /// <summary>The app's native schedule-reminder callback.</summary>
    public static void OnNativeScheduleReminder(string payload) => DispatchScheduleReminderIfNeeded(payload);

    static void RaiseUnreadRefresh()
    {
        try { UnreadRefreshRequested?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Hands a schedule reminder to the schedule panel, unchanged; drops other texts and quick repeats.</summary>
    public static void DispatchScheduleReminderIfNeeded(string? notificationText)
    {
        // The same tolerant reading as the panel's: type in any case, the reminder nested or inside a JSON string.
        if (!SchedulePanelController.TryParseScheduleReminderNotification(notificationText, out var payload))
        {
            Debug.Log("[JPushOfficialBootstrap] 非日程提醒，已忽略");
            return;
        }
        string key = ReminderKey(payload, notificationText!);
        float now = Time.realtimeSinceStartup;
        if (key.Length > 0 && key == lastReminderKey && now - lastReminderTime < RepeatWindowSeconds)
        {
            Debug.Log("[JPushOfficialBootstrap] 重复的日程提醒，已忽略");
            return;
        }
        lastReminderKey = key;
        lastReminderTime = now;
        bool shown = false;
        try { shown = ScheduleReminderHandler?.Invoke(notificationText!) ?? false; }
        catch (Exception e) { Debug.LogException(e); }
        if (!shown) Debug.Log("[JPushOfficialBootstrap] Schedule reminder received, but SchedulePanelController was not available.");
    }

    static string ReminderKey(SchedulePanelController.ScheduleReminderPushPayload payload, string text)
    {
        if (!string.IsNullOrEmpty(payload.ScheduleId)) return payload.ScheduleId + "|" + payload.OccurrenceDate;
        if (!JsonLite.TryParse(text, out var node, out _) || node is not JsonObject obj) return "";
        return obj.FirstNonBlank("msg_id", "message_id");
    }

    /// <summary>Clears shown and local notifications at logout when push is running and consented to.</summary>
    public static void ClearBadgesOnLogout()
    {
        if (!IsInitialized || !PushConsentGate.IsGranted) return;
        try
        {
            service!.ClearAllNotifications();
            service.ClearLocalNotifications();
            Debug.Log("[JPushOfficialBootstrap] 已清除通知 reason=Logout");
        }
        catch (Exception e)
        {
            Debug.LogWarning("[JPushOfficialBootstrap] 清除通知失败: " + e.Message);
        }
    }

    internal static void ResetState()
    {
        if (service != null)
        {
            service.MessageReceived -= OnMessage;
            service.NotificationReceived -= OnNotification;
            service.NotificationOpened -= OnNotification;
            (service as LocalPushService)?.Disconnect();
        }
        service = null;
        if (waitingForConsent) PushConsentGate.ConsentChanged -= OnConsentChanged;
        waitingForConsent = false;
        UnreadRefreshRequested = null;
        ScheduleReminderHandler = null;
        lastReminderKey = "";
        lastReminderTime = float.NegativeInfinity;
    }
}
