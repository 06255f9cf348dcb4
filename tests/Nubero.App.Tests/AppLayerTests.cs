namespace Nubero.App.Tests;

/// <summary>
/// The app sits above the engine: its built assembly refers to no type of the drawing, text-shaping or window
/// libraries, not even through an engine member whose signature names one (which the analyzer ban does not see).
/// </summary>
public class AppLayerTests
{
    [Fact]
    public void The_built_app_refers_to_neither_the_drawing_nor_the_window_library()
    {
        var below = new[] { "SkiaSharp", "HarfBuzzSharp", "SDL3-CS" };
        var referenced = typeof(HomeArt).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.Contains("Nubero.Engine", referenced);
        Assert.DoesNotContain(referenced, name => below.Any(b => name.StartsWith(b, StringComparison.OrdinalIgnoreCase)));
    }
}
