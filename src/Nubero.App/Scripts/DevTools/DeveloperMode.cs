/// <summary>
/// The developer switch: on for a run by the command-line option "--developer", or on every run while the
/// setting "developer_mode" is 1. Without it no developer tool is created, and nothing opens one.
/// </summary>
public static class DeveloperMode
{
    public const string SettingKey = "developer_mode";

    static bool onForRun;

    static DeveloperMode() => EngineRuntime.OnReset(() => onForRun = false);

    public static bool IsOn => onForRun || KeptOn;

    /// <summary>Whether the setting keeps the switch on for later runs.</summary>
    public static bool KeptOn
    {
        get => PlayerPrefs.GetInt(SettingKey, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(SettingKey, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    /// <summary>Switches the tools on (or off again) for this run only; the command line and tests use it.</summary>
    public static void SetForRun(bool on) => onForRun = on;
}
