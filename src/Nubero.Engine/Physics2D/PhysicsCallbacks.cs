/*
 * Delivers one contact event to the scripts on a GameObject. PhysicsWorld2D picks the Kind and the
 * argument and calls Send, which walks the object's components, takes a delegate from the cache
 * and invokes it. Resolve builds that delegate by reflection when a type and kind first meet. The
 * argument must fit the kind, a Collider2D for triggers and a Collision2D for collisions, because
 * the delegates rely on it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nubero.Engine;

/// <summary>
/// Finds and calls the contact callbacks of behaviours. A method with the callback's name (any visibility,
/// declared by the behaviour's own classes, taking the argument or nothing) is called when there is one;
/// otherwise the behaviour's <see cref="ITriggerHandler2D"/> or <see cref="ICollisionHandler2D"/>
/// implementation (explicit ones included). Looked up once per type.
/// </summary>
internal static class PhysicsCallbacks
{
    /// <summary>
    /// The order is a contract: PhysicsWorld2D adds a phase of 0 to 2 to the Enter values, and
    /// Resolve indexes names by it and takes values up to TriggerExit as triggers.
    /// </summary>
    public enum Kind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    static readonly string[] names =
    {
        "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D",
        "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D",
    };

    /// <summary>
    /// A null value records that the type has no such callback, so the reflection search is not
    /// repeated for it.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, Kind), Action<MonoBehaviour, object>?> cache = new();

    /// <summary>Calls the callback on every enabled behaviour of the object.</summary>
    public static void Send(GameObject target, Kind kind, object argument)
    {
        if (!target) return;
        // Copied because a callback may add or remove components while the loop runs.
        foreach (var c in target.components.ToArray())
        {
            if (c is not MonoBehaviour mb || !mb.isActiveAndEnabled) continue;
            var call = cache.GetOrAdd((mb.GetType(), kind), static k => Resolve(k.Item1, k.Item2));
            if (call == null) continue;
            // A throwing callback is logged and the next behaviour still runs; Invoke wraps the
            // exception, while interface calls throw it directly.
            try { call(mb, argument); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static Action<MonoBehaviour, object>? Resolve(Type type, Kind kind)
    {
        string name = names[(int)kind];
        var argType = kind <= Kind.TriggerExit ? typeof(Collider2D) : typeof(Collision2D);
        // Walking up the base types with DeclaredOnly also finds private methods of base classes,
        // and the most derived match wins.
        for (var t = type; t != null && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsAbstract || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) return (mb, arg) => m.Invoke(mb, new[] { arg });
                if (ps.Length == 0) return (mb, _) => m.Invoke(mb, null);
            }
        }
        // Reached when the name search fails, as with explicit implementations, whose method names
        // carry the interface name.
        if (typeof(ITriggerHandler2D).IsAssignableFrom(type))
        {
            switch (kind)
            {
                case Kind.TriggerEnter: return static (mb, a) => ((ITriggerHandler2D)mb).OnTriggerEnter2D((Collider2D)a);
                case Kind.TriggerStay: return static (mb, a) => ((ITriggerHandler2D)mb).OnTriggerStay2D((Collider2D)a);
                case Kind.TriggerExit: return static (mb, a) => ((ITriggerHandler2D)mb).OnTriggerExit2D((Collider2D)a);
            }
        }
        if (typeof(ICollisionHandler2D).IsAssignableFrom(type))
        {
            switch (kind)
            {
                case Kind.CollisionEnter: return static (mb, a) => ((ICollisionHandler2D)mb).OnCollisionEnter2D((Collision2D)a);
                case Kind.CollisionStay: return static (mb, a) => ((ICollisionHandler2D)mb).OnCollisionStay2D((Collision2D)a);
                case Kind.CollisionExit: return static (mb, a) => ((ICollisionHandler2D)mb).OnCollisionExit2D((Collision2D)a);
            }
        }
        return null;
    }
}
