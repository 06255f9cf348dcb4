namespace Nubero.Testing;

/// <summary>Files of the repository itself (our shipped art and clips), found from the test's output folder.</summary>
public static class RepoFiles
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Nubero.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("repository root not found");
        }
    }

    /// <summary>The shipped assets folder.</summary>
    public static string Assets => Path.Combine(Root, "assets");
}
