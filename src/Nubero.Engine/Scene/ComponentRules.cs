using System.Collections.Concurrent;
using System.Reflection;

namespace Nubero.Engine;

/// <summary>The attributes that govern adding a component type, read once per type (reading them per add cost more than the add).</summary>
internal sealed class ComponentRules
{
    static readonly ConcurrentDictionary<Type, ComponentRules> cache = new();

    public readonly bool single;
    public readonly Type[] required;

    ComponentRules(Type t)
    {
        single = t.GetCustomAttribute<DisallowMultipleComponent>(true) != null;
        required = t.GetCustomAttributes<RequireComponent>(true).SelectMany(r => r.types).ToArray();
    }

    public static ComponentRules Of(Type t) => cache.GetOrAdd(t, static x => new ComponentRules(x));
}
