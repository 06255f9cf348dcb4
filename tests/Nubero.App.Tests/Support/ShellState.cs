using Nubero.Platform.Login;
using Nubero.Platform.Push;

namespace Nubero.App.Tests.Support;

/// <summary>
/// The device stand-ins a test chooses, and a restart that keeps the scene. Every static of the app puts itself
/// back when the test's host starts and ends, so nothing else needs resetting here.
/// </summary>
public static class ShellState
{
    public static LocalPushService Reset(string? messagingTestCode = null)
    {
        var push = new LocalPushService();
        PushService.Current = push;
        MessagingLoginSdk.Current = new LocalMessagingLoginSdk(messagingTestCode);
        return push;
    }

    /// <summary>
    /// As if the program started again on the same data folder: the preferences are read back from disk and
    /// the in-memory session caches start empty.
    /// </summary>
    public static void RestartProcess(AppWorld world)
    {
        PlayerPrefs.Save();
        Application.ConfigurePaths(world.dataDir + "-elsewhere", null);
        Application.ConfigurePaths(world.dataDir, null);
        // The scene lives on, so the world is not reset: only what a new process would not remember is dropped.
        HttpConfig.ResetState();
        HttpConfig.ApplySavedEnvironment();
        GlobalStore.ResetInstance();
        UserProfileManager.Instance.CurrentData = null;
        TaskEventReporter.ResetForTests();
        TaskCurrencyClient.ResetState();
        JPushOfficialBootstrap.ResetState();
        JPushDeviceReporter.ResetState();
        AppInitPreloader.ResetState();
        TaskJumpRouter.ResetState();
        Reset();
    }
}
