namespace Nubero.Platform.Pictures;

/// <summary>
/// The system's photo picker, bound by the app at run time by its operation names: <see cref="PickImage"/> lets the
/// user choose a picture (the desktop's open-file dialog, else the newest picture of the pictures folder) and
/// <see cref="LoadImage"/> decodes one, bounded in size.
/// </summary>
public static class PhotoPicker
{
    static PhotoPicker() => EngineRuntime.OnReset(() => (PermissionFreeMode, PreferContentChooser) = (false, false));

    /// <summary>Picks without asking for the photo permission; kept, with nothing to change on the desktop.</summary>
    public static bool PermissionFreeMode { get; set; }

    /// <summary>Prefers the system's content chooser to the gallery; kept, with nothing to change on the desktop.</summary>
    public static bool PreferContentChooser { get; set; }

    /// <summary>Gets the local path of the chosen picture, or a blank text when none was chosen.</summary>
    public delegate void PickCallback(string path);

    /// <summary>Starts the picker; <paramref name="callback"/> runs once on the main thread.</summary>
    public static void PickImage(PickCallback callback, int maxSize = -1, string mime = "image/*", string title = "")
    {
        ArgumentNullException.ThrowIfNull(callback);
        PictureLibrary.Current.Pick(path =>
        {
            if (path.Length > 0 && maxSize > 0)
                path = PictureLibrary.Current.CacheCopy(path, maxSize) ?? path;
            try { callback(path); }
            catch (Exception e) { Debug.LogException(e); }
        });
    }

    /// <summary>
    /// Decodes a picture file into a new texture of at most <paramref name="maxSize"/> pixels on its longer side;
    /// null for a blank path. A file that cannot be read throws the file system's error (a missing file:
    /// <see cref="FileNotFoundException"/>), and bytes that are no picture throw <see cref="InvalidDataException"/>.
    /// </summary>
    public static Texture2D? LoadImage(string path, int maxSize = -1, bool markTextureNonReadable = false, bool generateMipmaps = false, bool linearColorSpace = false)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var bytes = File.ReadAllBytes(path);
        var tex = ImageConversion.DecodeImage(bytes, maxSize > 0 ? maxSize : 0)
            ?? throw new InvalidDataException("无法解码图片文件: " + Path.GetFileName(path));
        tex.name = Path.GetFileNameWithoutExtension(path);
        if (markTextureNonReadable) tex.Apply(false, true);
        return tex;
    }
}
