/// <summary>Plain file operations.</summary>
public static class FileTools
{
    public static void Init() { }

    public static string ReadAllText(string path) => File.ReadAllText(path);

    public static void WriteAllText(string path, string text) => File.WriteAllText(path, text);

    public static void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public static bool Exists(string path) => File.Exists(path);

    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
