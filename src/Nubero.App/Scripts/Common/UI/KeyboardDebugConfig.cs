/// <summary>A settings asset that turns the keyboard adaptation's debug logs on or off across the scene.</summary>
public class KeyboardDebugConfig : ScriptableObject
{
    public bool enableAllDebugLogs;
    public bool enableManagerDebugLog;
    public bool enableRtxListenerDebugLog;
    public bool enableHeightDetectorVerboseLog;
    public bool enablePollDetails;
    [Button("应用设置")] public bool applySettings;
    [Button("全部开启")] public bool enableAll;
    [Button("全部关闭")] public bool disableAll;

    /// <summary>Runs the editor buttons that were set, each once.</summary>
    public void OnValidate()
    {
        // The flag is cleared before its action, so the next validation does not run it again. The
        // order matters when several are set: with enableAll and disableAll both true, the off
        // pass runs last and wins.
        if (applySettings) { applySettings = false; ApplyDebugSettings(); }
        if (enableAll) { enableAll = false; EnableAllDebugLogs(); }
        if (disableAll) { disableAll = false; DisableAllDebugLogs(); }
    }

    public void ApplyDebugSettings()
    {
        bool all = enableAllDebugLogs;
        // The master flag is OR-ed into each switch: with it on, a detail flag left false still
        // logs; with it off, each detail flag decides alone. This switch is static, while the ones
        // below are written to the instances found now, so a component created later needs another
        // apply.
        KeyboardHeightDetector.enableVerboseLog = all || enableHeightDetectorVerboseLog;
        var managers = FindObjectsOfType<KeyboardAdaptiveManager>();
        foreach (var m in managers)
        {
            m.enableDebugLog = all || enableManagerDebugLog;
            m.logPollDetails = all || enablePollDetails;
        }
        var rtx = FindObjectsOfType<KeyboardRtxInputFieldListener>();
        foreach (var l in rtx) l.enableDebugLog = all || enableRtxListenerDebugLog;
        var legacy = FindObjectsOfType<KeyboardInputFieldListener>();
        foreach (var l in legacy) l.enableDebugLog = all || enableRtxListenerDebugLog;
        Debug.Log(string.Format("[KeyboardDebugConfig] ✅ 已应用调试设置 - 管理器: {0}个, Rtx监听器: {1}个, 普通监听器: {2}个", managers.Length, rtx.Length, legacy.Length));
    }

    public void EnableAllDebugLogs()
    {
        // The fields must change first, because ApplyDebugSettings reads them.
        SetAll(true);
        ApplyDebugSettings();
        Debug.Log("[KeyboardDebugConfig] 🔧 已启用所有键盘调试日志");
    }

    public void DisableAllDebugLogs()
    {
        SetAll(false);
        ApplyDebugSettings();
        Debug.Log("[KeyboardDebugConfig] 🔇 已关闭所有键盘调试日志");
    }

    /// <summary>
    /// Includes the master flag; if that stayed true, switching the others off would silence
    /// nothing.
    /// </summary>
    void SetAll(bool on) =>
        enableAllDebugLogs = enableManagerDebugLog = enableRtxListenerDebugLog = enableHeightDetectorVerboseLog = enablePollDetails = on;
}
