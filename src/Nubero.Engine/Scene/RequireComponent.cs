namespace Nubero.Engine;

/// <summary>Components of these types are added first when this component is added.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequireComponent : Attribute
{
    public RequireComponent(params Type[] types) => this.types = types;
    public Type[] types { get; }
}
