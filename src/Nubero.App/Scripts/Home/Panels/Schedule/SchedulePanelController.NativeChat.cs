using Nubero.Engine.UI;

/// <summary>The sheet presented over the chat while the chat is shown as a native overlay.</summary>
public partial class SchedulePanelController
{
    /// <summary>Hands the sheet, then the permission popup, to the chat's backdrop while the chat is a native overlay.</summary>
    public void BeginNativeChatPresentation(NativeChatPopupBackdropView? backdrop)
    {
        ResolveReferences();
        if (backdrop == null) return;
        backdrop.PresentLegacyPopup(addSchedulePanel);
        backdrop.PresentLegacyPopup(remindPermissionRequestPop);
    }

    /// <summary>Hides the permission popup and then the sheet at once.</summary>
    public void EndNativeChatPresentation()
    {
        HideRemindPermissionRequestPopImmediate();
        HideAddSchedulePanelImmediate();
    }
}
