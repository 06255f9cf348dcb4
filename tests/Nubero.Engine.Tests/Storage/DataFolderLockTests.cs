/*
 * Checks that a data folder has one holder at a time. TryAcquire has three outcomes: an object
 * with Held true, null when the folder is refused, and an object with Held false when the folder
 * cannot be created. Each test works in its own uniquely named folder.
 */
namespace Nubero.Engine.Tests.Storage;

/// <summary>One holder per data folder; the lock goes with its holder.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "nubero-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may have left no folder, and the missing-folder exception is an IOException too.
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

    [Theory]
    [InlineData("the lock file deleted under the holder", true)]
    [InlineData("the lock file replaced by a folder under the holder", true)]
    [InlineData("the lock file a link to a file elsewhere", false)]
    [InlineData("a folder where the lock file goes", false)]
    public void A_lock_that_is_slipped_or_not_a_plain_file_of_its_own_refuses_the_next_program_and_writes_nowhere_else(string story, bool held)
    {
        if (OperatingSystem.IsWindows()) return; // there the open lock file cannot be deleted or replaced
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, DataFolderLock.FileName), elsewhere = Path.Combine(dir + "-elsewhere.txt");
        File.WriteAllText(elsewhere, "someone else's file");
        try
        {
            // The last two stories start without a holder, so their refusal comes only from what
            // stands at the lock path.
            using var first = held ? DataFolderLock.TryAcquire(dir) : null;
            if (held) Assert.True(first is { Held: true }, story);
            if (File.Exists(path)) File.Delete(path);
            // The words of the story choose the setup, so rewording a story can change what is
            // tested. The first story matches neither word and leaves the path empty.
            if (story.Contains("folder", StringComparison.Ordinal)) Directory.CreateDirectory(path);
            if (story.Contains("link", StringComparison.Ordinal)) File.CreateSymbolicLink(path, elsewhere);

            Assert.Null(DataFolderLock.TryAcquire(dir));
            // Following the link would have put a process id into this file.
            Assert.Equal("someone else's file", File.ReadAllText(elsewhere));
        }
        finally { File.Delete(elsewhere); }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_holds_nothing_and_refuses_no_one()
    {
        string file = Path.Combine(dir, "a-file");
        Directory.CreateDirectory(dir);
        File.WriteAllText(file, "");
        // A path below a plain file cannot become a folder, so the caller gets an object without a
        // lock and not the null that means refused.
        using var none = DataFolderLock.TryAcquire(Path.Combine(file, "data"));
        Assert.True(none is { Held: false });
    }
}
