using System.Collections.Concurrent;
using System.Reflection;

namespace Nubero.Engine;

/// <summary>What a behaviour type overrides, read once per type so the frame loop only calls real work.</summary>
internal sealed class BehaviourTypeInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> cache = new();

    public readonly int executionOrder;
    public readonly bool hasUpdate, hasLateUpdate, hasFixedUpdate;

    BehaviourTypeInfo(Type t)
    {
        executionOrder = t.GetCustomAttribute<DefaultExecutionOrder>(true)?.order ?? 0;
        hasUpdate = Overrides(t, "Update");
        hasLateUpdate = Overrides(t, "LateUpdate");
        hasFixedUpdate = Overrides(t, "FixedUpdate");
    }

    public static BehaviourTypeInfo Get(Type t) => cache.GetOrAdd(t, static x => new BehaviourTypeInfo(x));

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour) && m.DeclaringType != typeof(MonoBehaviour);
    }
}
