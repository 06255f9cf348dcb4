/*
 * Checks name lookup in a Materials component and the way a material falls back to ShaderGlobals
 * for properties it does not set itself. Setup has to run before GetMaterial, since it turns the
 * pairs into the lookup.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Framework.Common.ResourceLoad;

public class MaterialsTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose()
    {
        // Shader globals are static and would carry the red colour and the intensity into other
        // tests.
        ShaderGlobals.ResetForTests();
        world.Dispose();
    }

    [Fact]
    public void Named_materials_keep_the_first_of_a_repeated_name_and_read_globals_they_do_not_set()
    {
        Material glow = new("glow"), other = new("other");
        var set = new GameObject("Materials").AddComponent<Materials>();
        set.materials = new[] { new MaterialPair("glow", glow), new MaterialPair("glow", other), new MaterialPair("", other) };
        set.Setup();
        Assert.Same(glow, set.GetMaterial("glow"));
        // Lookup goes by the pair's name, not the material's own, and no pair is named other.
        Assert.Null(set.GetMaterial("other"));

        Assert.Equal(Color.white, glow.color);
        ShaderGlobals.SetGlobalColor(Material.ColorProperty, new Color(1f, 0f, 0f, 1f));
        ShaderGlobals.SetGlobalFloat("_Intensity", 0.5f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), glow.color);
        glow.SetFloat("_Intensity", 2f);
        Assert.Equal(2f, glow.GetFloat("_Intensity"));
        Assert.Equal(0.5f, other.GetFloat("_Intensity"));
        // A copy takes over the value set on its source, so it reads 2 and not the global 0.5.
        Assert.Equal(2f, new Material(glow).GetFloat("_Intensity"));
    }
}
