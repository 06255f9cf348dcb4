/// <summary>Plain file operations.</summary>
public static class FileTools
{
    public static void Init() { }

    public static string ReadAllText(string path) => File.ReadAllText(path);

    /// <summary>Replaces the file in one step, readable by its owner only.</summary>
    public static void WriteAllText(string path, string text) => UserFiles.WriteAtomic(path, text);

    public static void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public static bool Exists(string path) => File.Exists(path);

    public static void CreateDirectory(string path) => UserFiles.CreateFolder(path);
}
