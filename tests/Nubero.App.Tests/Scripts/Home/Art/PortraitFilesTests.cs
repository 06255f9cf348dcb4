using Nubero.Portraits;

namespace Nubero.App.Tests.Scripts.Home.Art;

public class PortraitFilesTests
{
    /// <summary>
    /// The portraits the local backend hands out are the app's own drawings; after changing the art run
    /// `dotnet run --project tools/Nubero.Portraits` to write them again.
    /// </summary>
    [Fact]
    public void The_shipped_portraits_are_the_app_art()
    {
        string? root = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && root == null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nubero.slnx"))) root = dir.FullName;
        Assert.NotNull(root);
        foreach (var (file, draw) in PortraitFiles.All)
        {
            string path = Path.Combine(PortraitFiles.Folder(root), file);
            Assert.True(File.Exists(path), path + " missing: run dotnet run --project tools/Nubero.Portraits");
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(PortraitFiles.Png(draw)), path + " is stale: run dotnet run --project tools/Nubero.Portraits");
        }
    }
}
