using Nubero.Engine;

namespace Nubero.Testing;

/// <summary>The textures alive now (made, holding pixels, not destroyed), for tests that check a failure frees what it made.</summary>
public static class LiveTextures
{
    public static IReadOnlyList<Texture> Now() => Texture.Largest(int.MaxValue);
}
