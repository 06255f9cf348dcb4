namespace Nubero.Platform.Permissions;

/// <summary>
/// Permissions on the desktop: every one is granted, unless a switch says how the user answers it
/// (<see cref="SetAnswer"/>: denied, denied without asking again, or granted a few seconds after the request).
/// Answers arrive on the next frame; a late grant after <see cref="lateGrantSeconds"/> on the engine's clock. Every
/// request and each opening of the settings page is recorded.
/// </summary>
public sealed class DesktopPermissions : IPermissionService
{
    readonly Dictionary<string, PermissionAnswer> answers = new(StringComparer.Ordinal);
    readonly HashSet<string> granted = new(StringComparer.Ordinal);
    readonly List<(string permission, float at, PermissionCallbacks? callbacks)> late = new();
    readonly List<string> requests = new();
    bool stepping;

    /// <summary>Seconds after a request at which a <see cref="PermissionAnswer.GrantedLate"/> permission is granted.</summary>
    public float lateGrantSeconds = 3f;

    /// <summary>Permissions asked for, in order (one entry per permission per request).</summary>
    public IReadOnlyList<string> Requests => requests;

    /// <summary>How often the app's settings page was opened.</summary>
    public int SettingsOpened { get; private set; }

    /// <summary>How the user answers <paramref name="permission"/> from now on; the permission is revoked unless granted.</summary>
    public void SetAnswer(string permission, PermissionAnswer answer)
    {
        answers[permission] = answer;
        if (answer == PermissionAnswer.Granted) granted.Add(permission);
        else granted.Remove(permission);
    }

    public bool Has(string permission) => !answers.ContainsKey(permission) || granted.Contains(permission);

    public void Request(string[] permissions, PermissionCallbacks? callbacks)
    {
        foreach (var p in permissions)
        {
            requests.Add(p);
            Debug.Log("[Permission] 请求权限: " + p);
            if (Has(p)) { Answer(p, PermissionAnswer.Granted, callbacks); continue; }
            var answer = answers[p];
            if (answer == PermissionAnswer.GrantedLate)
            {
                late.Add((p, Time.unscaledTime + lateGrantSeconds, callbacks));
                EnsureStepping();
                continue;
            }
            Answer(p, answer, callbacks);
        }
    }

    static void Answer(string permission, PermissionAnswer answer, PermissionCallbacks? callbacks)
    {
        if (callbacks == null) return;
        MainThread.Post(() => callbacks.Raise(permission, answer));
    }

    void EnsureStepping()
    {
        if (stepping) return;
        stepping = true;
        EngineRuntime.AddPhaseHandler(FramePhase.EarlyUpdate, Step);
    }

    void Step()
    {
        for (int i = 0; i < late.Count; i++)
        {
            var (p, at, callbacks) = late[i];
            if (Time.unscaledTime + 1e-4f < at) continue;
            late.RemoveAt(i--);
            granted.Add(p);
            answers[p] = PermissionAnswer.Granted;
            callbacks?.Raise(p, PermissionAnswer.Granted);
        }
        if (late.Count == 0)
        {
            EngineRuntime.RemovePhaseHandler(FramePhase.EarlyUpdate, Step);
            stepping = false;
        }
    }

    public void OpenAppSettings()
    {
        SettingsOpened++;
        Debug.Log("[Permission] 打开应用的系统设置页 (桌面版只记录)");
    }
}
