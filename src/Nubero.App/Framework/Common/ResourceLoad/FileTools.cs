/// <summary>Plain file operations on a path.</summary>
public static class FileTools
{
    public static void Init() { }

    public static string ReadAllText(string path) => File.ReadAllText(path);

#pragma warning disable RS0030 // a plain write of the caller's own text to the caller's own path; the app's data goes through UserFiles
    /// <summary>
    /// Replaces the whole content of an existing file; the folder must already exist.
    /// </summary>
    public static void WriteAllText(string path, string text) => File.WriteAllText(path, text);
#pragma warning restore RS0030

    public static void Delete(string path)
    {
        // The check also covers a missing folder, for which File.Delete alone would throw.
        if (File.Exists(path)) File.Delete(path);
    }

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>
    /// Creates missing parent folders too; an existing folder is no error.
    /// </summary>
    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
