/*
 * Answers which frame callbacks a behaviour type has, using reflection. Get is the way in: it
 * builds the record on the first request for a type and returns the stored one after that. The
 * constructor fills read-only fields, so a record can be shared between threads.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nubero.Engine;

/// <summary>What a behaviour type overrides, read once per type so the frame loop only calls real work.</summary>
internal sealed class BehaviourTypeInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> cache = new();

    public readonly int executionOrder;
    public readonly bool hasUpdate, hasLateUpdate, hasFixedUpdate;

    /// <summary>The immediate-mode GUI method (any visibility, no arguments), or null.</summary>
    public readonly MethodInfo? onGUI;

    BehaviourTypeInfo(Type t)
    {
        executionOrder = t.GetCustomAttribute<DefaultExecutionOrder>(true)?.order ?? 0;
        hasUpdate = Overrides(t, "Update");
        hasLateUpdate = Overrides(t, "LateUpdate");
        hasFixedUpdate = Overrides(t, "FixedUpdate");
        onGUI = FindOnGUI(t);
    }

    static MethodInfo? FindOnGUI(Type type)
    {
        for (var k = type; k != null && k != typeof(MonoBehaviour); k = k.BaseType)
        {
            // GetMethod does not return private methods inherited from a base class, so each level
            // is asked for its own, most derived first.
            var m = k.GetMethod("OnGUI", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null && !m.IsAbstract && !m.ContainsGenericParameters) return m;
        }
        return null;
    }

    public static BehaviourTypeInfo Get(Type t) => cache.GetOrAdd(t, static x => new BehaviourTypeInfo(x));

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        // A method counts when it overrides the virtual declared on MonoBehaviour. One that merely
        // shares the name is its own base definition and gives false.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour) && m.DeclaringType != typeof(MonoBehaviour);
    }
}
