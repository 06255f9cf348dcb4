namespace Nubero.Platform.Permissions;

/// <summary>
/// Permissions on the desktop. Without a prompt (tests, headless runs) every one is granted unless a switch says
/// how the user answers it (<see cref="SetAnswer"/>: denied, denied without asking again, or granted a few seconds
/// after the request). With a prompt (<see cref="Asking"/>, the running program) it behaves as a phone: a permission
/// never asked is not granted, a request asks through the desktop's own dialog (<see cref="DesktopPermissionPrompt"/>),
/// and the answer is remembered in the preferences; a denied permission is asked again at its next request, one
/// denied without asking again only changes through a switch. Answers arrive on the next frame (a dialog's when the
/// user taps); a late grant after <see cref="lateGrantSeconds"/> on the engine's clock. Every request and each
/// opening of the settings page is recorded.
/// </summary>
public sealed class DesktopPermissions : IPermissionService
{
    /// <summary>Preference key prefix of a remembered answer (1 granted, 2 denied).</summary>
    public const string AnswerKeyPrefix = "DesktopPermission.";

    readonly DesktopPermissionPrompt? prompt;
    readonly Dictionary<string, PermissionAnswer> answers = new(StringComparer.Ordinal);
    readonly HashSet<string> granted = new(StringComparer.Ordinal);
    readonly List<(string permission, float at, PermissionCallbacks? callbacks)> late = new();
    readonly List<string> requests = new();
    bool stepping;

    public DesktopPermissions(DesktopPermissionPrompt? prompt = null) => this.prompt = prompt;

    /// <summary>The running program's store: permissions start not determined and are asked through the dialog.</summary>
    public static DesktopPermissions Asking() => new(new DesktopPermissionPrompt());

    /// <summary>The dialog that asks, when this store asks.</summary>
    public DesktopPermissionPrompt? Prompt => prompt;

    /// <summary>Whether the user is being asked right now (a dialog on screen or waiting).</summary>
    public bool IsAsking => prompt != null && prompt.IsOpen;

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

    public bool Has(string permission)
    {
        if (answers.ContainsKey(permission)) return granted.Contains(permission);
        return prompt == null || Remembered(permission) == PermissionAnswer.Granted;
    }

    static PermissionAnswer? Remembered(string permission) => PlayerPrefs.GetInt(AnswerKeyPrefix + permission, 0) switch
    {
        1 => PermissionAnswer.Granted,
        2 => PermissionAnswer.Denied,
        _ => null,
    };

    public void Request(string[] permissions, PermissionCallbacks? callbacks)
    {
        foreach (var p in permissions)
        {
            requests.Add(p);
            Debug.Log("[Permission] 请求权限: " + p);
            if (Has(p)) { Answer(p, PermissionAnswer.Granted, callbacks); continue; }
            if (!answers.TryGetValue(p, out var answer))
            {
                AskUser(p, callbacks);
                continue;
            }
            if (answer == PermissionAnswer.GrantedLate)
            {
                late.Add((p, Time.unscaledTime + lateGrantSeconds, callbacks));
                EnsureStepping();
                continue;
            }
            Answer(p, answer, callbacks);
        }
    }

    void AskUser(string permission, PermissionCallbacks? callbacks)
    {
        prompt!.Ask(permission, allowed =>
        {
            PlayerPrefs.SetInt(AnswerKeyPrefix + permission, allowed ? 1 : 2);
            PlayerPrefs.Save();
            Debug.Log("[Permission] 用户" + (allowed ? "允许了 " : "拒绝了 ") + permission);
            callbacks?.Raise(permission, allowed ? PermissionAnswer.Granted : PermissionAnswer.Denied);
        });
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
