/*
 * Checks where the engine puts its data, cache and asset folders, and that preferences move with
 * the data folder. The environment variables and the Application and PlayerPrefs state are shared
 * by the whole process, so each test points them into a temporary folder and Dispose puts them
 * back. After changing a variable, a test calls ResetPaths before it reads a path.
 */
namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class ApplicationPathsTests : IDisposable
{
    readonly TempFolder dir = new();
    static readonly string[] Variables = ["XDG_DATA_HOME", "XDG_CACHE_HOME", "HOME"];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the values from before
    /// HOME is redirected. A null marks a variable that was unset, and restoring null removes it
    /// again.
    /// </summary>
    readonly Dictionary<string, string?> saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);

    public ApplicationPathsTests()
    {
        // Nothing may land in the real home folder.
        Environment.SetEnvironmentVariable("HOME", dir["home"]);
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", dir["cache"]);
    }

    public void Dispose()
    {
        foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        Application.ResetPaths();
        PlayerPrefs.ResetInMemory(forgetFolder: true);
        dir.Dispose();
    }

    [Fact]
    public void DataFolderComesFromXdgThenTheConfiguredFolder_AndIsCreatedOnFirstUse()
    {
        if (OperatingSystem.IsWindows()) return;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir["xdg"]);
        Application.ResetPaths();
        Assert.Equal(dir["xdg/Nubero"], Application.persistentDataPath);
        Assert.True(Directory.Exists(dir["xdg/Nubero"]));

        // A relative XDG value is invalid and falls back to the home folder.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path");
        Application.ResetPaths();
        Assert.Equal(dir["home/.local/share/Nubero"], Application.persistentDataPath);

        // An explicit data folder wins over the home fallback, while the cache folder still comes
        // from XDG_CACHE_HOME.
        Application.ConfigurePaths(dir["custom"], dir["art"]);
        Assert.Equal(dir["custom"], Application.persistentDataPath);
        Assert.True(Directory.Exists(dir["custom"]));
        Assert.Equal(dir["art"], Application.streamingAssetsPath);
        Assert.Equal(dir["cache/Nubero"], Application.temporaryCachePath);
        Assert.True(Directory.Exists(dir["cache/Nubero"]));

        Application.ConfigurePaths(null, null);
        Assert.Equal(Path.Combine(Application.dataPath, "assets"), Application.streamingAssetsPath);
    }

    [Fact]
    public void PreferencesFollowTheDataFolder()
    {
        Application.ConfigurePaths(dir["first"], null);
        // Save is not called here, so the value read back at the end was written by the folder
        // change itself.
        PlayerPrefs.SetString("token", "one");

        // Moving the folder saves pending changes where they were made and reopens from the new one.
        Application.ConfigurePaths(dir["second"], null);
        Assert.False(PlayerPrefs.HasKey("token"));
        Assert.Equal(dir["second/" + PlayerPrefs.FileName], PlayerPrefs.FilePath);

        Application.ConfigurePaths(dir["first"], null);
        Assert.Equal("one", PlayerPrefs.GetString("token"));
    }
}
