namespace Nubero.Platform.Permissions;

/// <summary>The device's permission store: what is granted, how a request is answered, the app's settings page.</summary>
public interface IPermissionService
{
    bool Has(string permission);

    /// <summary>Asks for each permission; each answer is raised on <paramref name="callbacks"/> on the main thread, in order.</summary>
    void Request(string[] permissions, PermissionCallbacks? callbacks);

    /// <summary>Opens the app's page in the system settings.</summary>
    void OpenAppSettings();
}
