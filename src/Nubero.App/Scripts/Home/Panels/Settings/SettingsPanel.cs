using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The settings screen: the sound and friend-request switches, the sub pages stacked over it (with back and
/// drag-back acting on the top one), the logout with its confirm dialog, and the account deletion entry when the
/// scene offers it. Its logout sequence is the one every account exit uses.
/// </summary>
public partial class SettingsPanel : UIPanel
{
    public const string SoundPrefKey = "settings_sound_enabled";
    public const string AllowFriendPrefKey = "settings_allow_friend";
    public const string RuntimeDeleteButtonName = "AccountDeleteRuntimeButton";
    public const string RuntimeDeletePageName = "AccountDeletionRuntimePage";

    /// <summary>The preferences a logout deletes beside the session: the mini-game unlocks, the legacy skin key, the chat test token.</summary>
    public static readonly string[] LogoutPrefKeys =
        ["minigame_ShakeBoom_unlocked", "minigame_ZzzTuvel_unlocked", "selected_skin_propcode", "zidqr_xsnn_rlmz_gtvwz"];

    public Button? closeButton;
    public Button? accountSecurityButton;
    public GameObject? accountSecurityPage;
    public Button? privacyButton;
    public GameObject? privacyPage;
    public Toggle? soundToggle;
    public Toggle? allowFriendToggle;
    public Button? logoutButton;
    public GameObject? logoutConfirmDialog;
    public Button? confirmLogoutButton;
    public Button? cancelLogoutButton;
    public Button? deleteAccountButton;
    public GameObject? delectAccountPage;
    public AccountDeletionFlow? accountDeletionFlow;
    public bool showAccountDeletionTestEntry;
    public Button? serviceAgreementButton;
    public GameObject? versionToolSecurityPage;
    public Button? privacyAgreementButton;
    public GameObject? privacyToolSecurityPage;
    public GameObject? phoneSecurity;
    public GameObject? editPhoneSecurity;
    /// <summary>The developer row "开发者工具", made only with the developer switch on; bound like the others.</summary>
    public Button? developerScenesButton;

    AccountSecurityPage? accountSecurityPageCtrl;
    PrivacyPage? privacyPageCtrl;
    // A logout under way: set by the sequence's first step, so a sequence that could not start leaves it clear.
    bool logoutRunning;
    readonly SlideDragBackSession subPageDragSession = new();
    GameObject? activeSubPageForDrag;

    internal bool LogoutRunning => logoutRunning;

    public override void Initialize(UIPanelManager? panelManager)
    {
        animationType = PanelAnimationType.FadeOnly;
        closeOthersOnShow = true;
        hideBottomUIOnShow = true;
        closeOnOutsideClick = false;
        base.Initialize(panelManager);
        AndroidDiagnosticsExportGesture.AttachToTitles(gameObject, "设置");

        ButtonBinding.Replace(closeButton, CloseAll);
        ButtonBinding.Replace(accountSecurityButton, OnAccountSecurityClicked);
        ButtonBinding.Replace(privacyButton, OnPrivacyClicked);
        BindToggle(soundToggle, SoundPrefKey, OnSoundToggleChanged);
        BindToggle(allowFriendToggle, AllowFriendPrefKey, OnAllowFriendToggleChanged);
        ButtonBinding.Replace(logoutButton, OnLogoutClicked);
        ButtonBinding.Replace(confirmLogoutButton, OnConfirmLogout);
        ButtonBinding.Replace(cancelLogoutButton, OnCancelLogout);
        InitializeAccountDeletion();
        ButtonBinding.Replace(serviceAgreementButton, OnServiceAgreementClicked);
        ButtonBinding.Replace(privacyAgreementButton, OnPrivacyAgreementClicked);
        ButtonBinding.Replace(developerScenesButton, OnDeveloperScenesClicked);

        SetActive(logoutConfirmDialog, false);
        SetActive(delectAccountPage, false);
        SetActive(versionToolSecurityPage, false);
        SetActive(privacyToolSecurityPage, false);
        SetActive(accountSecurityPage, false);
        if (accountSecurityPage != null) accountSecurityPageCtrl = accountSecurityPage.GetComponent<AccountSecurityPage>();
        SetActive(privacyPage, false);
        if (privacyPage != null) privacyPageCtrl = privacyPage.GetComponent<PrivacyPage>();
    }


    // The switch takes its stored value before the listener is attached, so setting it fires nothing.
    static void BindToggle(Toggle? toggle, string key, Action<bool> handler)
    {
        if (toggle == null) return;
        toggle.onValueChanged.RemoveAllListeners();
        toggle.SetIsOnWithoutNotify(PlayerPrefs.GetInt(key, 1) == 1);
        toggle.onValueChanged.AddListener(v => handler(v));
    }

    static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    public override void Show()
    {
        if (soundToggle != null) soundToggle.SetIsOnWithoutNotify(PlayerPrefs.GetInt(SoundPrefKey, 1) == 1);
        if (allowFriendToggle != null) allowFriendToggle.SetIsOnWithoutNotify(PlayerPrefs.GetInt(AllowFriendPrefKey, 1) == 1);
        SetActive(logoutConfirmDialog, false);
        SetActive(accountSecurityPage, false);
        SetActive(privacyPage, false);
        SetActive(versionToolSecurityPage, false);
        SetActive(privacyToolSecurityPage, false);
        SetActive(delectAccountPage, false);
        accountDeletionFlow?.HidePageImmediate();
        base.Show();
    }

    /// <summary>Applies the stored sound switch to the listener at launch.</summary>
    public static void ApplyStoredSound() => AudioListener.volume = PlayerPrefs.GetInt(SoundPrefKey, 1) == 1 ? 1f : 0f;

    // ---- Handlers ----

    public void OnAccountSecurityClicked()
    {
        SubPageAnimator.Show(accountSecurityPage);
        accountSecurityPageCtrl?.RefreshData();
    }

    public void OnPrivacyClicked() => SubPageAnimator.Show(privacyPage);

    public void OnServiceAgreementClicked() => SubPageAnimator.Show(versionToolSecurityPage);

    public void OnPrivacyAgreementClicked() => SubPageAnimator.Show(privacyToolSecurityPage);

    public void OnSoundToggleChanged(bool isOn)
    {
        PlayerPrefs.SetInt(SoundPrefKey, isOn ? 1 : 0);
        PlayerPrefs.Save();
        AudioListener.volume = isOn ? 1f : 0f;
    }

    public void OnAllowFriendToggleChanged(bool isOn)
    {
        PlayerPrefs.SetInt(AllowFriendPrefKey, isOn ? 1 : 0);
        PlayerPrefs.Save();
    }

    public void OnLogoutClicked() => SubPageAnimator.Show(logoutConfirmDialog);

    public void OnCancelLogout() => SubPageAnimator.Hide(logoutConfirmDialog);

    public void OnConfirmLogout() => LogoutToLogin();

    public void OnDeleteAccountClicked()
    {
        SetActive(delectAccountPage, true);
        accountDeletionFlow?.ShowPage();
    }

    public void OnDeveloperScenesClicked()
    {
        if (panelRoot != null) DeveloperScenesSheet.Open(panelRoot.transform);
    }

    public void OnBackClicked()
    {
        base.Hide();
        UIPanelManager.Instance.ShowBottomUI();
    }

    // ---- Closing and logout ----

    /// <summary>Hides every sub page and dialog at once, then the panel, and brings back the home controls.</summary>
    public void CloseAll()
    {
        foreach (var page in new[] { accountSecurityPage, privacyPage, versionToolSecurityPage, privacyToolSecurityPage,
                     logoutConfirmDialog, delectAccountPage, phoneSecurity, editPhoneSecurity })
            SubPageAnimator.HideImmediate(page);
        accountDeletionFlow?.HidePageImmediate();
        if (panelRoot != null && panelRoot.transform.Find(DeveloperScenesSheet.SheetName) is { } sheet) sheet.gameObject.SetActive(false);
        base.Hide();
        UIPanelManager.Instance.ShowBottomUI();
    }

    /// <summary>Starts the logout sequence unless one is running.</summary>
    public void LogoutToLogin()
    {
        if (logoutRunning) return;
        StartCoroutine(LogoutSequence());
    }

    IEnumerator LogoutSequence()
    {
        logoutRunning = true;
        // Cleared however the sequence ends: a throw, or the panel closing while the device unregisters, would
        // otherwise leave every later logout ignored.
        try
        {
            if (logoutConfirmDialog != null) SubPageAnimator.Hide(logoutConfirmDialog);
            JPushOfficialBootstrap.ClearBadgesOnLogout();
            // Unregistering needs the session token, so it runs before the session is cleared.
            yield return JPushDeviceReporter.UnregisterCurrentDevice();
            UserSessionStorage.ClearAllOnLogout();
            foreach (var key in LogoutPrefKeys) PlayerPrefs.DeleteKey(key);
            MedalShowItem.ClearAllSlots(10);
            PlayerPrefs.Save();
            var gm = GameManager.Instance;
            gm?.RestoreSavedSkin();
            CloseAll();
            if (gm != null)
            {
                if (gm.userProfileUI != null) gm.userProfileUI.gameObject.SetActive(false);
                if (gm.phoneLoginUI != null && gm.phoneLoginUI.GetComponent<PhoneLoginUI>() is { } phone) phone.ResetPanel();
                gm.EnterLoginStateAfterLogout();
            }
            Debug.Log("[SettingsPanel] Logout completed.");
        }
        finally { logoutRunning = false; }
    }

    // ---- Back navigation ----

    public override int BackPriority => clickPriority + 200;

    public override bool CanNavigateBack => isOpen;

    public override bool SupportsHorizontalDragBack() => true;

    public override RectTransform? GetDragTarget()
    {
        var top = GetTopActiveSubPage();
        return top != null ? top.transform as RectTransform : panelRect;
    }

    /// <summary>The sub page on top: the first active one in the stacking order.</summary>
    public GameObject? GetTopActiveSubPage()
    {
        foreach (var page in new[] { editPhoneSecurity, phoneSecurity, logoutConfirmDialog, delectAccountPage, versionToolSecurityPage, privacyToolSecurityPage })
            if (page != null && page.activeSelf) return page;
        if (privacyPage != null && privacyPage.activeSelf)
        {
            var permissions = privacyPage.GetComponent<PrivacyPermissionPage>();
            var nested = permissions != null ? permissions.privacyToolSecurityPage : null;
            return nested != null && nested.activeSelf ? nested : privacyPage;
        }
        return accountSecurityPage != null && accountSecurityPage.activeSelf ? accountSecurityPage : null;
    }

    public override void NavigateBack()
    {
        var top = GetTopActiveSubPage();
        if (top != null) SubPageAnimator.Hide(top);
        else CloseAll();
    }

    public override void OnBackDragBegin()
    {
        activeSubPageForDrag = GetTopActiveSubPage();
        if (activeSubPageForDrag != null) subPageDragSession.Begin(activeSubPageForDrag.transform as RectTransform, offscreenDistance);
        else base.OnBackDragBegin();
    }

    public override void OnBackDragUpdate(float horizontalPixels)
    {
        if (activeSubPageForDrag != null) subPageDragSession.Update(horizontalPixels);
        else base.OnBackDragUpdate(horizontalPixels);
    }

    public override void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        if (activeSubPageForDrag == null)
        {
            base.OnBackDragEnd(horizontalPixels, velocityX, committed);
            return;
        }
        if (committed)
        {
            subPageDragSession.Clear();
            SubPageAnimator.Hide(activeSubPageForDrag);
        }
        else subPageDragSession.Cancel(0.2f);
        activeSubPageForDrag = null;
    }
}
