using Nubero.Platform.Login;
using Nubero.Platform.Push;

namespace Nubero.App.Tests.Support;

/// <summary>The app shell's static services back at their process-start state, with fresh device stand-ins.</summary>
public static class ShellState
{
    public static LocalPushService Reset(string? messagingTestCode = null)
    {
        TaskEventReporter.ResetForTests();
        TaskCurrencyClient.ResetState();
        JPushOfficialBootstrap.ResetState();
        JPushDeviceReporter.ResetState();
        AppInitPreloader.ResetState();
        TaskJumpRouter.ResetState();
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
        HttpConfig.ResetState();
        HttpConfig.ApplySavedEnvironment();
        GlobalStore.ResetInstance();
        UserProfileManager.Instance.CurrentData = null;
        Reset();
    }
}
