/*
 * Decides whether to ask for reminder notifications, shows the popup and passes a yes on to the
 * system and the push service. The question comes up while the stored flag is not 1 and the
 * permission is missing. Both buttons hide the popup and set the flag, but only confirming goes on
 * to the request. A popup hidden another way, as at the end of a native chat presentation, leaves
 * the flag alone, so the question can come again.
 */
using System.Globalization;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;
using Nubero.Platform.Push;

/// <summary>After a save, the user is asked once whether schedule reminders may show as notifications.</summary>
public partial class SchedulePanelController
{
    /// <summary>Only the popup's buttons write the preference: a device that already allows notifications is never asked.</summary>
    public void TryShowNotificationPermissionPromptOnce()
    {
        if (PlayerPrefs.GetInt(NotificationPermissionPromptedKey, 0) != 1 && !HasSystemNotificationPermission())
            ShowRemindPermissionRequestPop();
    }

    /// <summary>Notifications need a runtime permission from SDK level 33 on; an unreadable level counts as needing it.</summary>
    public static bool IsAndroidPostNotificationsPermissionRequired()
    {
        try
        {
            using var version = new AndroidJavaClass("android.os.Build$VERSION");
            return version.GetStatic<int>("SDK_INT") > 32;
        }
        catch (Exception e)
        {
            Debug.LogWarning("[SchedulePanel] Failed to read Android SDK version: " + e.Message);
            return true;
        }
    }

    /// <summary>
    /// Where no runtime permission is needed this is true without asking the permission service.
    /// </summary>
    public static bool HasSystemNotificationPermission() =>
        !IsAndroidPostNotificationsPermissionRequired() || PermissionService.Current.Has(Permission.PostNotifications);

    /// <summary>
    /// Makes two separate requests: the system permission if it is needed and missing, then the
    /// push service's own in every case. A failure of the latter is logged and does not reach the
    /// button handler.
    /// </summary>
    public static void RequestSystemNotificationPermission()
    {
        if (IsAndroidPostNotificationsPermissionRequired() && !PermissionService.Current.Has(Permission.PostNotifications))
            PermissionService.Current.Request(new[] { Permission.PostNotifications }, null);
        try { PushService.Current.RequestPermission(); }
        catch (Exception e) { Debug.LogWarning("[SchedulePanel] JPush notification permission request failed: " + e.Message); }
    }

    public static void MarkNotificationPermissionPrompted()
    {
        PlayerPrefs.SetInt(NotificationPermissionPromptedKey, 1);
        PlayerPrefs.Save();
    }

    public bool ShowRemindPermissionRequestPop()
    {
        if (remindPermissionRequestPop == null) ResolveReferences();
        if (remindPermissionRequestPop == null)
        {
            Debug.LogWarning("[SchedulePanel] RemindPermissionRequestPop is missing.");
            return false;
        }
        remindPermissionRequestPop.SetActive(true);
        // Siblings are drawn in order, so the last one lies on top of the others.
        remindPermissionRequestPop.transform.SetAsLastSibling();
        ResolveReferences();
        BindButtons();
        return true;
    }

    void HideRemindPermissionRequestPopImmediate()
    {
        if (remindPermissionRequestPop == null) return;
        // Read before the popup is switched off, as it would be false afterwards. The closed event
        // is raised only if the popup was really showing and the sheet is not open behind it.
        bool wasVisible = remindPermissionRequestPop.activeInHierarchy;
        remindPermissionRequestPop.SetActive(false);
        if (wasVisible && !IsAddSchedulePanelOpen()) RaiseAddSchedulePanelClosed();
    }

    public void ConfirmRemindPermissionRequest()
    {
        HideRemindPermissionRequestPopImmediate();
        // Stored before the request, so the question counts as answered whatever comes of the
        // request.
        MarkNotificationPermissionPrompted();
        RequestSystemNotificationPermission();
    }

    public void CancelRemindPermissionRequest()
    {
        HideRemindPermissionRequestPopImmediate();
        MarkNotificationPermissionPrompted();
    }
}
