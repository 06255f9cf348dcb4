namespace Nubero.Engine;

public enum RuntimeInitializeLoadType
{
    /// <summary>Before the first scene is built.</summary>
    BeforeSceneLoad,
    /// <summary>After the first scene was built.</summary>
    AfterSceneLoad,
}
