namespace Nubero.Engine;

/// <summary>At most one component of this type per object; a second AddComponent returns the existing one.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponent : Attribute { }
