using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The entry sheet of companionship sessions ("Company"): its work entry asks for a length (0 h 25 min first)
/// and opens the accompany page with a countdown ready; its rest entry opens it with a count-up ready. Outside
/// taps never close it.
/// </summary>
public partial class CompanyPanelController : UIPanel
{
    public const int DefaultWorkHour = 0, DefaultWorkMinute = 25;

    public GameObject? companyPanel;
    public AccompanyPanelController? accompanyPanelController;
    public ScrollPickerPanelController? workTimeScrollPicker;
    public CompanionshipHistoryPage? companionshipHistoryPage;
    public Button? detailsBtn;
    public Button? backBtn;
    /// <summary>The dimmed backdrop: a tap on it closes the panel.</summary>
    public Button? blackOutBtn;
    public WorkTimeSelectPanel? workTimeSelectPanel;
    /// <summary>The work page older scenes run a countdown on when they have no accompany page.</summary>
    public WorkModePanel? workModePanel;
    /// <summary>Home entries hidden while the sheet is open; found by name when the scene left them unset.</summary>
    public GameObject? avatarFrame, taskPanelEntry;
    public LeftSidebarOpenButton? leftSidebarOpenButton;

    readonly List<string> workHourOptions = new(), workMinuteOptions = new();
    readonly Dictionary<GameObject, bool> hiddenHomeEntryStates = new();
    Action<int, int>? workTimeConfirmAction;

    protected override void Awake()
    {
        base.Awake();
        closeOnOutsideClick = false;
        if (panelRoot == null && companyPanel != null)
        {
            panelRoot = companyPanel;
            Debug.Log("[CompanyPanel] 自动设置 panelRoot = companyPanel");
        }
        var buttons = companyPanel != null ? companyPanel.GetComponentsInChildren<Button>(true) : [];
        detailsBtn ??= buttons.FirstOrDefault(b => b.name == "detailsBtn");
        if (detailsBtn != null)
        {
            detailsBtn.onClick.RemoveListener(ShowCompanionshipHistory);
            detailsBtn.onClick.AddListener(ShowCompanionshipHistory);
            detailsBtn.gameObject.SetActive(true);
        }
        backBtn ??= buttons.FirstOrDefault(b => string.Equals(b.name, "BackBtn", StringComparison.OrdinalIgnoreCase));
        blackOutBtn ??= buttons.FirstOrDefault(b => b.name == "BlackOutBtn");
        foreach (var b in new[] { backBtn, blackOutBtn })
        {
            if (b == null) continue;
            b.onClick.RemoveListener(HideCompanyPanel);
            b.onClick.AddListener(HideCompanyPanel);
        }
        if (companyPanel == null) return;
        if (accompanyPanelController == null)
            accompanyPanelController = FindObjectsOfType<AccompanyPanelController>(true).FirstOrDefault(p => p != null && p.gameObject.scene.IsValid());
        // The entry buttons run the code's handler alone: what the scene bound to them is switched off.
        foreach (var b in buttons)
        {
            Action? handler = b.name == "StudyBtn" ? OpenWorkAccompanyPanel
                : b.name == "SleepBtn" ? OpenRestAccompanyPanel
                : string.Equals(b.name, "CloseBTN", StringComparison.OrdinalIgnoreCase) ? HideCompanyPanel : null;
            if (handler == null) continue;
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(handler);
        }
    }

    protected override void OnDestroy()
    {
        detailsBtn?.onClick.RemoveListener(ShowCompanionshipHistory);
        backBtn?.onClick.RemoveListener(HideCompanyPanel);
        blackOutBtn?.onClick.RemoveListener(HideCompanyPanel);
        if (workTimeScrollPicker != null) Unbind(workTimeScrollPicker);
        workTimeConfirmAction = null;
        base.OnDestroy();
    }

    public void ShowCompanyPanel()
    {
        GameManager.Instance?.leftSidebarPanel?.Hide();
        var manager = UIPanelManager.Instance;
        if (manager != null)
        {
            Debug.Log("[CompanyPanel] 通过 UIPanelManager 显示面板");
            manager.ShowPanel("Company");
        }
        else
        {
            Debug.LogWarning("[CompanyPanel] manager 为空，直接调用 Show()");
            Show();
        }
    }

    public override void Show()
    {
        if (!isOpen)
        {
            HideHomeEntries();
            base.Show();
            GameAnalyticsTracker.Design("companion:enter", 0f, null);
            return;
        }
        base.Show();
    }

    public void HideCompanyPanel() => Hide();

    public void ToggleCompanyPanel()
    {
        if (isOpen) Hide();
        else ShowCompanyPanel();
    }

    protected override void OnHideAnimationComplete()
    {
        if (bottomSheetPositionCached && bottomSheetRoot != null) bottomSheetRoot.anchoredPosition = bottomSheetShownPosition;
        RestoreHomeEntries();
        base.OnHideAnimationComplete();
    }

    /// <summary>The sheet's content slides away (the panel stays open) and the history page comes in.</summary>
    public void ShowCompanionshipHistory()
    {
        if (companionshipHistoryPage == null)
        {
            Debug.LogError("[CompanyPanel] 累计陪伴页未绑定。");
            return;
        }
        if (companyPanel != null)
        {
            companionshipHistoryPage.SetCompanyPanelRoot(companyPanel);
            CompanionshipUIAnimator.PlayExit(companyPanel, new Vector2(-48f, 0f), 0.18f, Ease.InCubic, deactivateOnComplete: false);
        }
        companionshipHistoryPage.Show();
    }

    public void OpenWorkAccompanyPanel()
    {
        if (accompanyPanelController == null) return;
        ShowWorkTimePicker(DefaultWorkHour, DefaultWorkMinute, StartSelectedWorkSession, allowManagerFallback: false);
    }

    /// <summary>Hands over to the accompany page on its work module, then prepares the chosen countdown on the work page.</summary>
    public void StartSelectedWorkSession(int hours, int minutes)
    {
        if (accompanyPanelController == null || workModePanel == null) return;
        Hide();
        accompanyPanelController.OpenWorkStudy();
        workModePanel.StartWorkMode(hours, minutes);
    }

    public void OpenRestAccompanyPanel()
    {
        if (accompanyPanelController == null) return;
        Hide();
        accompanyPanelController.OpenRestSleep();
    }

    /// <summary>The study entry; a scene without an accompany page picks the length and counts down on the work page.</summary>
    public void OnStudyButtonClicked()
    {
        OpenWorkAccompanyPanel();
        if (accompanyPanelController != null) return;
        Debug.Log("[CompanyPanel] 学习/工作按钮被点击");
        Hide();
        ShowWorkTimePicker(DefaultWorkHour, DefaultWorkMinute, StartLegacySelectedWorkSession, allowManagerFallback: true);
    }

    /// <summary>The rest entry; a scene without an accompany page counts up on the work page.</summary>
    public void OnSleepButtonClicked()
    {
        OpenRestAccompanyPanel();
        if (accompanyPanelController != null) return;
        Debug.Log("[CompanyPanel] 休息按钮被点击");
        Hide();
        workModePanel?.StartRestMode();
    }

    /// <summary>The chosen length as a countdown on the work page alone; nothing is hidden or opened.</summary>
    public void StartLegacySelectedWorkSession(int hours, int minutes)
    {
        if (workModePanel == null)
        {
            Debug.LogError("[CompanyPanel] workModePanel is not assigned.");
            return;
        }
        workModePanel.StartWorkMode(hours, minutes);
    }

    // ---- The work time picker ----

    /// <summary>The wheel dialog for a work length (defaults clamped to 0-23 and 0-59); the older panel when it fails.</summary>
    public void ShowWorkTimePicker(int defaultHour, int defaultMinute, Action<int, int> onConfirm, bool allowManagerFallback = true)
    {
        defaultHour = Math.Clamp(defaultHour, 0, 23);
        defaultMinute = Math.Clamp(defaultMinute, 0, 59);
        if (!TryShowScrollPicker(defaultHour, defaultMinute, onConfirm))
            ShowLegacyWorkTimeSelect(defaultHour, defaultMinute, onConfirm, allowManagerFallback);
    }

    /// <summary>Shows the wheel dialog; false (nothing bound, no callback kept) when it cannot.</summary>
    bool TryShowScrollPicker(int defaultHour, int defaultMinute, Action<int, int> onConfirm)
    {
        var picker = GetOrCreateWorkTimePicker();
        if (picker == null) return false;
        if (workHourOptions.Count == 0)
        {
            for (int h = 0; h < 24; h++) workHourOptions.Add(h + "小时");
            for (int m = 0; m < 60; m++) workMinuteOptions.Add(m + "分钟");
        }
        workTimeConfirmAction = onConfirm;
        Unbind(picker);
        picker.OnConfirmed += HandleWorkTimePickerConfirmed;
        picker.OnCancelled += HandleWorkTimePickerCancelled;
        picker.transform.SetAsLastSibling();
        try
        {
            picker.ShowDouble(workHourOptions, workMinuteOptions, workHourOptions[defaultHour], workMinuteOptions[defaultMinute], "设置时长", ":");
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("[CompanyPanel] Failed to show ScrollPickerPanel for work time: " + e.Message);
            Unbind(picker);
            workTimeConfirmAction = null;
            return false;
        }
    }

    /// <summary>
    /// Where the dialog lives: the root canvas above the panel root, else the company panel, else this panel, when
    /// that first canvas found belongs to a loaded scene; otherwise the first active root canvas of a loaded scene,
    /// else an inactive one, else the panel itself.
    /// </summary>
    Transform ResolveScrollPickerParent()
    {
        var first = new[] { panelRoot, companyPanel, gameObject }.Select(from => from != null ? from.GetComponentInParent<Canvas>(true) : null)
            .FirstOrDefault(c => c != null);
        if (first != null && first.rootCanvas.gameObject.scene.isLoaded) return first.rootCanvas.transform;
        var roots = EngineObject.FindObjectsOfType<Canvas>(true).Where(c => c.isRootCanvas && c.gameObject.scene.isLoaded).ToList();
        return (roots.FirstOrDefault(c => c.gameObject.activeInHierarchy) ?? roots.FirstOrDefault())?.transform ?? transform;
    }

    ScrollPickerPanelController? GetOrCreateWorkTimePicker()
    {
        if (workTimeScrollPicker != null)
        {
            // A dialog left inside the panel moves out to the picker parent, so the panel's motion does not carry it.
            var inside = workTimeScrollPicker.transform;
            bool underPanel = (panelRoot != null && inside.IsChildOf(panelRoot.transform)) || (companyPanel != null && inside.IsChildOf(companyPanel.transform));
            var parent = ResolveScrollPickerParent();
            if (underPanel && inside.parent != parent) inside.SetParent(parent, false);
            return workTimeScrollPicker;
        }
        var template = Resources.Load<GameObject>(ScrollPickerPanelController.PrefabPath);
        if (template == null)
        {
            Debug.LogError("[CompanyPanel] 缺少 " + ScrollPickerPanelController.PrefabPath);
            return null;
        }
        var go = EngineObject.Instantiate(template, ResolveScrollPickerParent(), false);
        go.name = "WorkTimeScrollPickerPanel";
        workTimeScrollPicker = go.GetComponent<ScrollPickerPanelController>();
        if (workTimeScrollPicker == null)
        {
            Debug.LogError("[CompanyPanel] ScrollPickerPanel 模板没有 ScrollPickerPanelController");
            Destroy(go);
            return null;
        }
        go.SetActive(false);
        return workTimeScrollPicker;
    }

    /// <summary>The older panel, when the wheel dialog cannot be made.</summary>
    void ShowLegacyWorkTimeSelect(int defaultHour, int defaultMinute, Action<int, int> onConfirm, bool allowManagerFallback)
    {
        workTimeSelectPanel ??= UIPanelManager.Instance?.GetPanel("WorkTimeSelect") as WorkTimeSelectPanel;
        if (workTimeSelectPanel != null)
        {
            workTimeSelectPanel.SetInitialTime(defaultHour, defaultMinute);
            workTimeSelectPanel.confirmCallback = onConfirm;
            workTimeSelectPanel.Show();
            return;
        }
        if (allowManagerFallback && UIPanelManager.Instance != null) UIPanelManager.Instance.ShowPanel("WorkTimeSelect");
        else Debug.LogError("[CompanyPanel] Work time picker is unavailable.");
    }

    void HandleWorkTimePickerConfirmed(string[] values)
    {
        var callback = workTimeConfirmAction;
        workTimeConfirmAction = null;
        if (workTimeScrollPicker != null) Unbind(workTimeScrollPicker);
        if (values == null || values.Length < 2 || !TryParseWorkTimeValue(values[0], out int h) || !TryParseWorkTimeValue(values[1], out int m))
        {
            Debug.LogError("[CompanyPanel] Invalid work time picker values.");
            return;
        }
        callback?.Invoke(Math.Clamp(h, 0, 23), Math.Clamp(m, 0, 59));
    }

    void HandleWorkTimePickerCancelled()
    {
        workTimeConfirmAction = null;
        if (workTimeScrollPicker != null) Unbind(workTimeScrollPicker);
    }

    void Unbind(ScrollPickerPanelController picker)
    {
        picker.OnConfirmed -= HandleWorkTimePickerConfirmed;
        picker.OnCancelled -= HandleWorkTimePickerCancelled;
    }

    /// <summary>The whole text as a number, else its first run of digits ("25分钟" gives 25).</summary>
    public static bool TryParseWorkTimeValue(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value)) return true;
        var digits = new string(text.SkipWhile(c => !char.IsAsciiDigit(c)).TakeWhile(char.IsAsciiDigit).ToArray());
        return digits.Length > 0 && int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    // ---- Home entries hidden while the sheet is open ----

    void HideHomeEntries()
    {
        ResolveHomeEntries();
        hiddenHomeEntryStates.Clear();
        foreach (var go in new[] { avatarFrame, taskPanelEntry, leftSidebarOpenButton != null ? leftSidebarOpenButton.OpenButtonObject : null })
        {
            if (go == null || hiddenHomeEntryStates.ContainsKey(go)) continue;
            hiddenHomeEntryStates[go] = go.activeSelf;
            go.SetActive(false);
        }
    }

    void ResolveHomeEntries()
    {
        avatarFrame ??= FindInLoadedScenes("AvatarFrame");
        taskPanelEntry ??= FindInLoadedScenes("taskPanelEntry");
        if (leftSidebarOpenButton == null)
            leftSidebarOpenButton = FindObjectsOfType<LeftSidebarOpenButton>(true).FirstOrDefault(b => b.gameObject.scene.IsValid());
    }

    static GameObject? FindInLoadedScenes(string name) =>
        FindObjectsOfType<Transform>(true).FirstOrDefault(t => t.name == name && t.gameObject.scene.IsValid())?.gameObject;

    void RestoreHomeEntries()
    {
        foreach (var (go, wasActive) in hiddenHomeEntryStates)
            if (go != null) go.SetActive(wasActive);
        hiddenHomeEntryStates.Clear();
    }
}
