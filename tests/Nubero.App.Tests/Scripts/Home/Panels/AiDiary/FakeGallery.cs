/*
 * Stands in for the device's picture library and remembers what was reported to it, so tests can
 * check the path and type of a saved picture. Listing, thumbnails and picking give empty answers.
 */
using Nubero.Platform.Pictures;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>A gallery that saves into a folder of its own, or refuses every save.</summary>
internal sealed class FakeGallery(string folder, bool refuse = false) : IPictureLibrary
{
    readonly List<MediaScan> scans = new();

    public string folder { get; } = folder;
    public IReadOnlyList<MediaScan> Scans => scans;

    public string Save(string sourcePath, string fileName, string mime)
    {
        // Refusing comes before anything is touched, so a refused save leaves neither folder nor
        // scan.
        if (refuse) throw new IOException("存储空间不可写");
        Directory.CreateDirectory(folder);
        string target = Path.Combine(folder, Path.GetFileName(fileName));
        // An existing file of that name is overwritten; the scan is added after the copy, so a
        // failed copy records nothing.
        File.Copy(sourcePath, target, true);
        scans.Add(new MediaScan(target, mime));
        return target;
    }

    /// <summary>
    /// Copies nothing: the caller has already written the file.
    /// </summary>
    public void RecordScan(string path, string mime) => scans.Add(new MediaScan(path, mime));
    public IReadOnlyList<PictureEntry> List(int offset, int limit) => [];
    public string? Thumbnail(string uri, int size) => null;
    public string? CacheCopy(string uri, int maxSize) => null;
    public void Pick(Action<string> done) => done("");
}
