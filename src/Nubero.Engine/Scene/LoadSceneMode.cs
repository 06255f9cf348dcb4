namespace Nubero.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (but the objects kept across loads) before the new one.</summary>
    Single,
    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}
