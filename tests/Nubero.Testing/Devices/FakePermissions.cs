/*
 * Looks answers up in a table the test fills, at once for Has and through callbacks on the
 * main-thread queue for Request.
 */
using Nubero.Platform.Permissions;

namespace Nubero.Testing.Devices;

/// <summary>Permissions for scene tests: answers from a table (granted when absent), raised on the next frame, in order.</summary>
public sealed class FakePermissions : IPermissionService
{
    public readonly Dictionary<string, PermissionAnswer> answers = new();
    public readonly List<string> requests = new();
    public int settingsOpened;

    public bool Has(string permission) => !answers.TryGetValue(permission, out var a) || a == PermissionAnswer.Granted;

    public void Request(string[] permissions, PermissionCallbacks? callbacks)
    {
        foreach (var p in permissions)
        {
            requests.Add(p);
            var answer = answers.TryGetValue(p, out var a) ? a : PermissionAnswer.Granted;
            // GrantedLate is raised as Denied, and Has is false for it too until the table says
            // Granted. The answer was read before posting, so later table edits don't change it.
            if (callbacks != null) MainThread.Post(() => callbacks.Raise(p, answer == PermissionAnswer.GrantedLate ? PermissionAnswer.Denied : answer));
        }
    }

    public void OpenAppSettings() => settingsOpened++;
}
