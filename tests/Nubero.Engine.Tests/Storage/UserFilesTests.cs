/*
 * Checks on Unix that the storage code narrows data folders and user files to the modes in
 * UserFiles.OwnerFolder and UserFiles.OwnerFile, both for new paths and for ones that had wider
 * modes. Each test builds its tree in a temp folder, drives Application.ConfigurePaths or
 * UserFiles, and compares the mode bits read back from disk. Dispose resets the static paths and
 * preferences before it deletes the folder they point to.
 */
namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UserFilesTests : IDisposable
{
    const UnixFileMode File0644 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    readonly TempFolder dir = new();

    public void Dispose()
    {
        Application.ResetPaths();
        PlayerPrefs.ResetInMemory(forgetFolder: true);
        dir.Dispose();
    }

    /// <summary>
    /// The mask 0x1FF is octal 777, the nine permission bits, so a setgid bit inherited from a
    /// parent folder can't upset the comparison.
    /// </summary>
    static UnixFileMode Mode(string path) => File.GetUnixFileMode(path) & (UnixFileMode)0x1FF;

    [Fact]
    public void Data_folders_and_every_kind_of_user_file_are_owner_only_also_when_they_existed_before()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir["old"]);
        // This is mode 0755, so the folder starts out readable by others and ConfigurePaths has to
        // narrow it.
        File.SetUnixFileMode(dir["old"], UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        Application.ConfigurePaths(dir["old"], null);
        Assert.Equal(UserFiles.OwnerFolder, Mode(Application.persistentDataPath));
        Application.ConfigurePaths(dir["new/data"], null);
        Assert.Equal(UserFiles.OwnerFolder, Mode(Application.persistentDataPath));

        string existing = dir["new/data/history.json"];
        File.WriteAllText(existing, "old");
        File.SetUnixFileMode(existing, File0644);
        UserFiles.WriteAtomic(existing, "{\"messages\":[]}");
        UserFiles.WriteAllBytes(dir["new/data/cache/a.png"], [1, 2]);
        UserFiles.AppendAllText(dir["new/data/analytics.jsonl"], "{}\n");
        // Disposing the writer flushes and closes the file before its mode is checked.
        using (var log = UserFiles.OpenAppend(dir["new/data/log.txt"])) log.WriteLine("line");

        Assert.Equal("{\"messages\":[]}", File.ReadAllText(existing));
        Assert.False(File.Exists(existing + ".tmp"));
        foreach (var f in new[] { existing, dir["new/data/cache/a.png"], dir["new/data/analytics.jsonl"], dir["new/data/log.txt"] })
            Assert.Equal(UserFiles.OwnerFile, Mode(f));
        Assert.Equal(UserFiles.OwnerFolder, Mode(dir["new/data/cache"]));
    }

    [Fact]
    public void A_shared_sticky_folder_keeps_its_mode()
    {
        if (OperatingSystem.IsWindows()) return;
        var shared = dir["shared"];
        Directory.CreateDirectory(shared);
        // Octal 1777, as on a system temp folder. The assert reads the full mode because Mode()
        // would mask the sticky bit away.
        var mode = (UnixFileMode)0x1FF | UnixFileMode.StickyBit;
        File.SetUnixFileMode(shared, mode);
        UserFiles.TightenFolder(shared);
        Assert.Equal(mode, File.GetUnixFileMode(shared));
    }
}
