namespace Nubero.Engine;

/// <summary>Marks a static method without arguments as a start-up hook of the program.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RuntimeInitializeOnLoadMethod : Attribute
{
    public RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType loadType = RuntimeInitializeLoadType.AfterSceneLoad) => this.loadType = loadType;
    public RuntimeInitializeLoadType loadType { get; }
}
