/*
 * Feeds hand-built zip archives to ZipExtractor and checks what reaches the disk and the log.
 * Zip() builds the bytes in memory with entry names unchanged, so a test can include names that
 * climb out of the target folder. Refusal is tested as all or nothing: a bad entry, or an existing
 * file when overwrite is off, must leave the target as it was.
 */
using System.IO.Compression;
using System.Text;

namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class ZipExtractorTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    string Target => dir["target"];

    /// <summary>An archive of (name, text, Unix mode or 0) entries, names taken as they stand.</summary>
    static byte[] Zip(params (string Name, string Text, int UnixMode)[] entries)
    {
        using var ms = new MemoryStream();
        // The zip directory is written when the archive is disposed, so this block must close
        // before ToArray. leaveOpen keeps the memory stream usable after that.
        using (var archive = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text, mode) in entries)
            {
                var entry = archive.CreateEntry(name);
                // The Unix mode sits in the upper 16 bits of the attributes. 0xA1FF is the
                // symbolic link type 0xA000 plus permissions 0777.
                if (mode != 0) entry.ExternalAttributes = mode << 16;
                using var s = entry.Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return ms.ToArray();
    }

    public static TheoryData<string, int> UnsafeEntries => new()
    {
        { "../evil.txt", 0 },
        { "sub/../../evil.txt", 0 },
        { "..\\evil.txt", 0 },
        { "/ABSOLUTE", 0 },
        { "\\ABSOLUTE", 0 },
        { "C:/evil.txt", 0 },
        { "link", 0xA1FF },
    };

    [Theory]
    [MemberData(nameof(UnsafeEntries))]
    public void AnArchiveWithAnEntryLeavingTheFolderIsRefusedWholeAndWritesNothing(string name, int mode)
    {
        // The absolute path still lies inside the temp folder, so a stray write would be seen
        // below and removed on dispose.
        string absolute = dir["outside-" + Guid.NewGuid().ToString("N") + ".txt"];
        // The pattern brings its own leading slash or backslash, so the one in the path is trimmed
        // to avoid doubling it.
        name = name.Replace("ABSOLUTE", absolute.TrimStart('/'));
        // The bad entry sits between two good ones, so an extractor that writes as it goes would
        // leave good.txt behind. For the link row, the text is the link's target.
        var zip = Zip(("good.txt", "fine", 0), (name, "../evil.txt", mode), ("later.txt", "fine", 0));

        using var log = new LogCapture();
        Assert.False(ZipExtractor.ExtractToFolder(zip, Target));

        Assert.Single(log.Errors("[ZipExtractor]"));
        Assert.False(Directory.Exists(Target));
        Assert.False(File.Exists(dir["evil.txt"]));
        Assert.False(File.Exists(absolute));
        // Extract reports the same archive by throwing, where ExtractToFolder logs once and
        // returns false.
        Assert.Throws<InvalidDataException>(() => ZipExtractor.Extract(new MemoryStream(zip), Target));
    }

    [Fact]
    public void ALinkAlreadyInTheFolderCannotCarryAWriteOutside()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir["outside"]);
        Directory.CreateDirectory(Target);
        // The entry name cache/x.txt is harmless by itself; only the link on disk leads outside,
        // so checking names alone would miss it.
        Directory.CreateSymbolicLink(Path.Combine(Target, "cache"), dir["outside"]);

        Assert.False(ZipExtractor.ExtractToFolder(Zip(("cache/x.txt", "evil", 0)), Target));

        Assert.Empty(Directory.GetFileSystemEntries(dir["outside"]));
    }

    [Fact]
    public void ExtractsNestedEntriesAndOverwritesOnlyWhenAsked()
    {
        Directory.CreateDirectory(Path.Combine(Target, "skel"));
        File.WriteAllText(Path.Combine(Target, "skel", "a.json"), "old");
        // Covers a bare folder entry, a "./" prefix with a backslash separator, which must land in
        // skel/img/b.png, and non-ASCII text.
        var zip = Zip(("skel/", "", 0), ("skel/a.json", "{\"v\":2}", 0), ("./skel/img\\b.png", "png", 0), ("top.txt", "小猫", 0));

        // Without overwrite an existing file refuses the archive before anything changes.
        Assert.False(ZipExtractor.ExtractToFolder(zip, Target, overwrite: false));
        Assert.Equal("old", File.ReadAllText(Path.Combine(Target, "skel", "a.json")));
        Assert.False(File.Exists(Path.Combine(Target, "top.txt")));

        Assert.True(ZipExtractor.ExtractToFolder(new MemoryStream(zip), Target));
        Assert.Equal("{\"v\":2}", File.ReadAllText(Path.Combine(Target, "skel", "a.json")));
        Assert.Equal("png", File.ReadAllText(Path.Combine(Target, "skel", "img", "b.png")));
        Assert.Equal("小猫", File.ReadAllText(Path.Combine(Target, "top.txt")));
    }

    [Fact]
    public void BytesThatAreNoArchiveFailWithALogLine()
    {
        using var log = new LogCapture();
        Assert.False(ZipExtractor.ExtractToFolder(Encoding.UTF8.GetBytes("not a zip"), Target));
        Assert.Single(log.Errors("[ZipExtractor]"));
    }
}
