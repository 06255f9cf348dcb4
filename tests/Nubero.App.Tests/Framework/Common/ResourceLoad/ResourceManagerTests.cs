namespace Nubero.App.Tests.Framework.Common.ResourceLoad;

public class ResourceManagerTests
{
    [Theory]
    [InlineData("Effects/Fire.AB", "effects.fire.ab")]
    [InlineData("ui.main.ab", "ui.main.ab")]
    [InlineData("UI/Main", "ui.main.ab")]
    [InlineData("AssetBundles", "AssetBundles")]
    public void Bundle_names_become_file_names(string name, string file) => Assert.Equal(file, ResourceManager.GetRealAssetPath(name));
}
