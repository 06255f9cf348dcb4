/*
 * Serves one settable path as the whole gallery: Pick posts it to the main-thread queue, Save
 * hands back its source path without copying, and scans are only logged.
 */
using Nubero.Platform.Pictures;

namespace Nubero.Testing.Devices;

/// <summary>A gallery whose picker hands back one given path (blank: cancelled), on the main thread; it lists nothing.</summary>
public sealed class FakePictureLibrary(string pickPath) : IPictureLibrary
{
    public string pickPath = pickPath;
    public int picks;
    public readonly List<MediaScan> scans = new();

    /// <summary>
    /// GetDirectoryName returns null for a root such as "/", hence the fallback.
    /// </summary>
    public string folder => Path.GetDirectoryName(pickPath) ?? "";
    public IReadOnlyList<PictureEntry> List(int offset, int limit) => [];
    public string? Thumbnail(string uri, int size) => null;
    public string? CacheCopy(string uri, int maxSize) => null;
    public string Save(string sourcePath, string fileName, string mime) => sourcePath;
    public IReadOnlyList<MediaScan> Scans => scans;
    public void RecordScan(string path, string mime) => scans.Add(new MediaScan(path, mime));

    public void Pick(Action<string> done)
    {
        picks++;
        // Read now, so changing pickPath before the queue drains leaves this pick as it was.
        string path = pickPath;
        MainThread.Post(() => done(path));
    }
}
