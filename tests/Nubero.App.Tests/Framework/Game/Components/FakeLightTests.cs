/*
 * Checks that a FakeLight copies its shadow settings into the static ShaderGlobals, from which a
 * material without values of its own reads them. The light works during frames, so a changed field
 * becomes visible only after the next one.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Framework.Game.Components;

public class FakeLightTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose()
    {
        ShaderGlobals.ResetForTests();
        world.Dispose();
    }

    [Fact]
    public void The_light_publishes_its_shadow_values_at_start_and_follows_changes_each_frame()
    {
        var light = new GameObject("Light").AddComponent<FakeLight>();
        // Set after AddComponent but before the first frame, which is when the starting values are
        // published.
        light.shadowHight = 1.5f;
        light.shadowColor = new Color(0f, 0f, 0f, 0.4f);
        light.shadowDir = new Vector4(1f, -1f, 0f, 0f);
        world.host.Frame();
        var shadow = new Material("shadow");
        Assert.Equal(1.5f, shadow.GetFloat("_shadowHight"));
        Assert.Equal(new Color(0f, 0f, 0f, 0.4f), shadow.GetColor("_shadowColor"));
        Assert.Equal(new Vector4(1f, -1f, 0f, 0f), ShaderGlobals.GetGlobalVector("_shadowDir"));

        int version = ShaderGlobals.version;
        world.host.Frame();
        // An idle frame must not raise the version: globals are written only when a setting
        // differs.
        Assert.Equal(version, ShaderGlobals.version);
        light.shadowHight = 3f;
        world.host.Frame();
        Assert.Equal(3f, shadow.GetFloat("_shadowHight"));
    }
}
