using System.Reflection;

namespace Nubero.Engine;

/// <summary>Runs the start-up hooks before and after the first scene.</summary>
public static class StartupHooks
{
    static readonly List<(RuntimeInitializeLoadType when, Action hook)> extra = new();

    /// <summary>Adds a hook by hand (besides the marked static methods).</summary>
    public static void Register(RuntimeInitializeLoadType when, Action hook) => extra.Add((when, hook));

    /// <summary>Runs the hooks of one group: marked methods of the given assemblies, then registered ones.</summary>
    public static void Run(RuntimeInitializeLoadType when, IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = m.GetCustomAttribute<RuntimeInitializeOnLoadMethod>();
                    if (attr == null || attr.loadType != when || m.GetParameters().Length != 0) continue;
                    try { m.Invoke(null, null); }
                    catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
                }
            }
        }
        foreach (var (w, hook) in extra.ToArray())
        {
            if (w != when) continue;
            try { hook(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Reset() => extra.Clear();
}
