namespace Nubero.Testing;

/// <summary>The one way for a test of any project to start from a fresh process.</summary>
public static class ProcessState
{
    /// <summary>
    /// Puts the engine and every app static that registered its reset with the engine back to their
    /// process-start state, and drops unsaved preferences. With <paramref name="dataDir"/> the persistent data
    /// folder (and the preferences in it) start there.
    /// </summary>
    public static void Reset(string? dataDir = null)
    {
        PlayerPrefs.ResetInMemory(forgetFolder: dataDir != null);
        if (dataDir != null) Application.ConfigurePaths(dataDir, null);
        EngineRuntime.ResetWorld();
        Application.ResetState();
        StartupHooks.Reset();
    }
}
