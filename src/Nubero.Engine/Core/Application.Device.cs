namespace Nubero.Engine;

/// <summary>What the engine asks of the device layer: camera and microphone authorization and opening addresses.</summary>
public static partial class Application
{
    /// <summary>Answers authorization checks; the device layer installs its permissions here. Unset: granted.</summary>
    public static Func<UserAuthorization, bool>? authorizationCheck { get; set; }

    /// <summary>
    /// Asks the device for camera or microphone use and calls back once the user has answered; the device layer
    /// installs it. Unset: answered on the next frame.
    /// </summary>
    public static Action<UserAuthorization, Action>? authorizationRequest { get; set; }

    /// <summary>Opens an address outside the app; the device layer installs its opener here. Unset: logged only.</summary>
    public static Func<string, bool>? urlOpener { get; set; }

    /// <summary>
    /// What the window's title should say; null leaves the host's own title. Read once a frame by the desktop
    /// host, so a device service can show a running countdown there.
    /// </summary>
    public static Func<string?>? windowTitle { get; set; }

    public static bool HasUserAuthorization(UserAuthorization mode) => authorizationCheck?.Invoke(mode) ?? true;

    /// <summary>Asks for camera or microphone use; the operation completes once the answer is in place (on the next frame at the soonest).</summary>
    public static AsyncOperation RequestUserAuthorization(UserAuthorization mode)
    {
        var op = new AuthorizationRequest();
        if (authorizationRequest == null) MainThread.Post(op.Finish);
        else authorizationRequest(mode, () => MainThread.Post(op.Finish));
        return op;
    }

    /// <summary>Opens an address in the desktop's own handler (a browser for http/https).</summary>
    public static void OpenURL(string url)
    {
        if (urlOpener == null)
        {
            Debug.Log("[Application] 打开地址: " + url);
            return;
        }
        try { urlOpener(url); }
        catch (Exception e) { Debug.LogWarning("[Application] 打开地址失败: " + e.Message); }
    }

    sealed class AuthorizationRequest : AsyncOperation
    {
        public void Finish() => Complete();
    }
}

public enum UserAuthorization
{
    WebCam = 1,
    Microphone = 2,
}
