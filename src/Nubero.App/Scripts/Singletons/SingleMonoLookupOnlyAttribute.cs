/// <summary>
/// Marks a scene singleton whose <c>Instance</c> only finds an existing component and never creates one:
/// a bare instance of such a type would start work that belongs to its own scene.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SingleMonoLookupOnlyAttribute : Attribute
{
}
