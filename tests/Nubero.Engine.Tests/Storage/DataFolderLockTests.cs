namespace Nubero.Engine.Tests.Storage;

/// <summary>One holder per data folder; the lock goes with its holder.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "nubero-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        var first = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(first);
        Assert.True(first.Held);
        Assert.Null(DataFolderLock.TryAcquire(dir));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UserFiles.OwnerFile, File.GetUnixFileMode(first.Path));
        Assert.Equal(Environment.ProcessId.ToString().Length, new FileInfo(first.Path).Length); // the holder's id; the file itself is shut to others
        first.Dispose();
        using var again = DataFolderLock.TryAcquire(dir);
        Assert.True(again is { Held: true });
    }

    [Fact]
    public void A_folder_that_cannot_be_made_holds_nothing_and_refuses_no_one()
    {
        string file = Path.Combine(dir, "a-file");
        Directory.CreateDirectory(dir);
        File.WriteAllText(file, "");
        using var none = DataFolderLock.TryAcquire(Path.Combine(file, "data"));
        Assert.True(none is { Held: false });
    }
}
