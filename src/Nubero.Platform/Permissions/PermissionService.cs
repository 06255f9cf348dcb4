namespace Nubero.Platform.Permissions;

/// <summary>The permission store in use: the desktop's unless a test installs another. Reset with the world.</summary>
public static class PermissionService
{
    static IPermissionService? current;

    static PermissionService()
    {
        // The engine's own camera and microphone checks answer from the same store.
        Application.authorizationCheck = mode => Current.Has(Name(mode));
        Application.authorizationRequest = (mode, done) =>
        {
            var callbacks = new PermissionCallbacks();
            callbacks.PermissionGranted += _ => done();
            callbacks.PermissionDenied += _ => done();
            callbacks.PermissionDeniedAndDontAskAgain += _ => done();
            Current.Request([Name(mode)], callbacks);
        };
        EngineRuntime.OnReset(() => current = null);
    }

    public static IPermissionService Current
    {
        get => current ??= new DesktopPermissions();
        set => current = value;
    }

    static string Name(UserAuthorization mode) => mode == UserAuthorization.WebCam ? Permission.Camera : Permission.Microphone;

    /// <summary>Whether the user is being asked right now; screens that read the answer after a short wait wait for it too.</summary>
    public static bool IsAsking => Desktop?.IsAsking ?? false;

    /// <summary>The desktop store, for the switches of tests and of a run by hand (null when another is installed).</summary>
    public static DesktopPermissions? Desktop => Current as DesktopPermissions;

    /// <summary>Makes sure the engine's checks are wired to this store.</summary>
    public static void Install() => _ = Current;
}
