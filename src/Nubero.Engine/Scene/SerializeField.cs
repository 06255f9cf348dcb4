namespace Nubero.Engine;

/// <summary>
/// Marks a non-public field as part of a component's saved state: <see cref="EngineObject.Instantiate{T}(T)"/>
/// copies it (public fields are copied anyway). Other private fields start fresh in the copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }
