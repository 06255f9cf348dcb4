namespace Nubero.Platform.Pictures;

/// <summary>
/// The device's picture gallery as the app sees it: the app's pictures folder listed newest first with thumbnails,
/// bounded copies of a picture to work with, saving into the folder (with the media scan that makes a gallery show
/// it), and the system picker.
/// </summary>
public interface IPictureLibrary
{
    /// <summary>The folder pictures are listed from and saved to.</summary>
    string folder { get; }

    /// <summary>Pictures at positions offset, offset + 1, ... of the newest-first order, at most <paramref name="limit"/>.</summary>
    IReadOnlyList<PictureEntry> List(int offset, int limit);

    /// <summary>A JPEG thumbnail of at most <paramref name="size"/> pixels on its longer side, made once in the cache folder; null when the picture cannot be read.</summary>
    string? Thumbnail(string uri, int size);

    /// <summary>A copy of at most <paramref name="maxSize"/> pixels on its longer side in the cache folder, its extension naming its format; null when it cannot be made.</summary>
    string? CacheCopy(string uri, int maxSize);

    /// <summary>Copies a file into the folder under <paramref name="fileName"/> (overwriting) and records a media scan; the saved path.</summary>
    string Save(string sourcePath, string fileName, string mime);

    /// <summary>Media scans asked for, oldest first.</summary>
    IReadOnlyList<MediaScan> Scans { get; }

    /// <summary>Records a media scan of files already written (the app's own writes).</summary>
    void RecordScan(string path, string mime);

    /// <summary>Lets the user pick a picture; <paramref name="done"/> gets its path, or a blank text when none, on the main thread.</summary>
    void Pick(Action<string> done);
}

/// <summary>One picture of the gallery: its address (a file:// URI), its path and when it was last written.</summary>
public sealed record PictureEntry(string uri, string path, DateTime modifiedUtc);

/// <summary>A media scan the app asked for.</summary>
public sealed record MediaScan(string path, string mime);
