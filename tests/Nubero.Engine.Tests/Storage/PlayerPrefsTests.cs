/*
 * Checks the typed key-value store: what survives a restart, what is lost without a save, and how
 * failed saves and corrupt files are handled. The store is static, so the constructor loads it
 * from a temporary folder and Dispose clears the hook, the values and the folder. ResetInMemory
 * stands for a restart: it drops the values in memory but keeps the folder, so the next read comes
 * from the file.
 */
namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class PlayerPrefsTests : IDisposable
{
    readonly TempFolder dir = new();

    public PlayerPrefsTests() => PlayerPrefs.LoadFrom(dir.Path);

    public void Dispose()
    {
        PlayerPrefs.beforeCommit = null;
        PlayerPrefs.ResetInMemory(forgetFolder: true);
        dir.Dispose();
    }

    string PrefsFile => dir[PlayerPrefs.FileName];

    [Fact]
    public void TypedValuesSurviveSaveAndRestart_AndWrongTypeReadsGiveTheDefault()
    {
        PlayerPrefs.SetString("nickname", "小明 \"quoted\"");
        PlayerPrefs.SetInt("session_version", -42);
        PlayerPrefs.SetFloat("volume", 0.1f);
        // JSON has no number for infinity, so this value shows that the saved form can still carry
        // it.
        PlayerPrefs.SetFloat("odd", float.NegativeInfinity);
        PlayerPrefs.SetString("gone", "x");
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();
        PlayerPrefs.ResetInMemory();

        Assert.Equal("小明 \"quoted\"", PlayerPrefs.GetString("nickname"));
        Assert.Equal(-42, PlayerPrefs.GetInt("session_version"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("odd"));
        Assert.False(PlayerPrefs.HasKey("gone"));

        // A typed store: a key answers only reads of its own type.
        Assert.Equal(7, PlayerPrefs.GetInt("volume", 7));
        Assert.Equal(0, PlayerPrefs.GetInt("nickname"));
        Assert.Equal("d", PlayerPrefs.GetString("session_version", "d"));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("session_version", 2.5f));
        Assert.Equal("", PlayerPrefs.GetString("missing"));

        // Setting another type replaces the value.
        PlayerPrefs.SetInt("volume", 3);
        // The old float under this key must be gone, or a float read would still give 0.1.
        Assert.Equal(0f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal(3, PlayerPrefs.GetInt("volume"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        PlayerPrefs.ResetInMemory();
        Assert.False(PlayerPrefs.HasKey("nickname"));
    }

    [Fact]
    public void A_save_behind_the_frame_writes_later_and_never_over_a_newer_save()
    {
        PlayerPrefs.SetString("server", "public");
        using var gate = new ManualResetEventSlim();
        // The writer is busy with an earlier write: the save waits its turn.
        BackgroundWrites.Enqueue(() => gate.Wait(TimeSpan.FromSeconds(30)));
        // This queues a save of "public" behind the closed gate.
        PlayerPrefs.SaveSoon();
        Assert.False(File.Exists(PrefsFile));
        PlayerPrefs.SetString("server", "internal");
        // Save has to finish while the writer is still blocked, because the gate opens only
        // afterwards. The queued older save then runs last and must not put "public" back.
        PlayerPrefs.Save();
        gate.Set();
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(30)));
        PlayerPrefs.ResetInMemory();
        Assert.Equal("internal", PlayerPrefs.GetString("server"));

        // With no Save in between, the value can reach the file only through the queue.
        PlayerPrefs.SetInt("later", 1);
        PlayerPrefs.SaveSoon();
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(30)));
        PlayerPrefs.ResetInMemory();
        Assert.Equal(1, PlayerPrefs.GetInt("later"));
    }

    [Fact]
    public void UnsavedWritesAreLostOnACrash()
    {
        PlayerPrefs.SetString("token", "saved");
        PlayerPrefs.Save();
        PlayerPrefs.SetString("token", "unsaved");
        PlayerPrefs.SetInt("new_key", 1);

        // Dropping the memory without saving plays the crash, so reads fall back to the last saved
        // file.
        PlayerPrefs.ResetInMemory();

        Assert.Equal("saved", PlayerPrefs.GetString("token"));
        Assert.False(PlayerPrefs.HasKey("new_key"));
    }

    [Fact]
    public void SaveReplacesTheFileAtomically_AndAFailedSaveLeavesTheOldFileAndPendingChanges()
    {
        PlayerPrefs.SetString("k", "v1");
        PlayerPrefs.Save();
        string v1 = File.ReadAllText(PrefsFile);

        // Until the rename the old file is whole and the new one is complete in the same folder.
        PlayerPrefs.SetString("k", "v2");
        string? seenTemp = null;
        // The hook receives the temporary file's path just before the rename, and its exception
        // makes the save fail at that point.
        PlayerPrefs.beforeCommit = tmp =>
        {
            seenTemp = tmp;
            Assert.Equal(v1, File.ReadAllText(PrefsFile));
            Assert.Contains("v2", File.ReadAllText(tmp));
            throw new IOException("disk full");
        };
        using (var log = new LogCapture())
        {
            // Save does not pass the exception on; the failure shows as a single logged error.
            PlayerPrefs.Save();
            Assert.Single(log.Errors("[PlayerPrefs]"));
        }

        Assert.Equal(Path.GetDirectoryName(PrefsFile), Path.GetDirectoryName(seenTemp));
        Assert.Equal(v1, File.ReadAllText(PrefsFile));
        // The temporary file must be gone after the failure, leaving just the old preferences
        // file.
        Assert.Equal([PrefsFile], Directory.GetFiles(dir.Path));
        Assert.Equal("v2", PlayerPrefs.GetString("k"));

        PlayerPrefs.beforeCommit = null;
        // Nothing was set since the failure, so v2 reaches the file only if the failed save left
        // its changes pending.
        PlayerPrefs.Save();
        PlayerPrefs.ResetInMemory();
        Assert.Equal("v2", PlayerPrefs.GetString("k"));
    }

    [Fact]
    public void TheFileIsReadableOnlyByItsOwner()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(PrefsFile, "{}");
        // The file starts as 0644, readable by everyone, so the save has to narrow it to 0600 and
        // not carry the old mode over.
        File.SetUnixFileMode(PrefsFile, (UnixFileMode)0b110_100_100);
        PlayerPrefs.LoadFrom(dir.Path);

        PlayerPrefs.SetString("token", "secret");
        PlayerPrefs.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsFile));
    }

    /// <summary>
    /// The cases are a cut-off object, an empty file, an array at the top, text among the ints and
    /// a number among the strings. One value of the wrong type condemns the whole file.
    /// </summary>
    public static TheoryData<string> CorruptFiles => new()
    {
        "{\"strings\":{\"a\":\"b\"",
        "",
        "[1,2]",
        "{\"ints\":{\"coins\":\"ten\"}}",
        "{\"strings\":{\"a\":1}}",
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileIsMovedAsideWithAnErrorAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsFile, content);

        using var log = new LogCapture();
        PlayerPrefs.LoadFrom(dir.Path);

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Single(log.Errors("[PlayerPrefs]"));
        string aside = Assert.Single(Directory.GetFiles(dir.Path, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // A save after the loss must work as usual and leave the copy set aside in place.
        PlayerPrefs.SetInt("fresh", 1);
        PlayerPrefs.Save();
        Assert.True(File.Exists(aside));
        PlayerPrefs.ResetInMemory();
        Assert.Equal(1, PlayerPrefs.GetInt("fresh"));
    }
}
