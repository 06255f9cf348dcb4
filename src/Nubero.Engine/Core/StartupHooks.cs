using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Nubero.Engine;

/// <summary>Runs the start-up hooks before and after the first scene.</summary>
public static class StartupHooks
{
    static readonly List<(RuntimeInitializeLoadType when, Action hook)> extra = new();

    // The marked methods of an assembly, found once: both groups and every later start read the same list.
    static readonly ConcurrentDictionary<Assembly, (RuntimeInitializeLoadType when, MethodInfo method)[]> marked = new();

    /// <summary>Adds a hook by hand (besides the marked static methods).</summary>
    public static void Register(RuntimeInitializeLoadType when, Action hook) => extra.Add((when, hook));

    /// <summary>Runs the hooks of one group: marked methods of the given assemblies (by type name, then in declaration order), then registered ones.</summary>
    public static void Run(RuntimeInitializeLoadType when, IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies)
            foreach (var (w, m) in marked.GetOrAdd(asm, Find))
            {
                if (w != when) continue;
                try { m.Invoke(null, null); }
                catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
            }
        foreach (var (w, hook) in extra.ToArray())
        {
            if (w != when) continue;
            try { hook(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The marked static methods without parameters of an assembly, by declaring type's full name, then declaration order.</summary>
    internal static (RuntimeInitializeLoadType when, MethodInfo method)[] Find(Assembly asm)
    {
        // Sorted as objects: a sort over value tuples would be compiled at start, precompiled code covers this one.
        var hooks = new List<Hook>();
        foreach (var (when, method) in FromMetadata(asm) ?? FromReflection(asm))
            if (method.IsStatic && method.GetParameters().Length == 0) hooks.Add(new Hook(when, method, method.DeclaringType?.FullName ?? ""));
        hooks.Sort(static (a, b) =>
        {
            int byType = string.CompareOrdinal(a.TypeName, b.TypeName);
            return byType != 0 ? byType : a.Method.MetadataToken.CompareTo(b.Method.MetadataToken);
        });
        var result = new (RuntimeInitializeLoadType, MethodInfo)[hooks.Count];
        for (int i = 0; i < result.Length; i++) result[i] = (hooks[i].When, hooks[i].Method);
        return result;
    }

    sealed record Hook(RuntimeInitializeLoadType When, MethodInfo Method, string TypeName);

    /// <summary>
    /// Reads the attribute table of the assembly's metadata instead of asking every method of every type: on a large
    /// assembly that reflection is a good part of a cold start. Null when the assembly has no readable metadata.
    /// </summary>
    static unsafe List<(RuntimeInitializeLoadType when, MethodInfo method)>? FromMetadata(Assembly asm)
    {
        if (asm.IsDynamic || !asm.TryGetRawMetadata(out byte* blob, out int length)) return null;
        var reader = new MetadataReader(blob, length);
        var attribute = typeof(RuntimeInitializeOnLoadMethod);
        var result = new List<(RuntimeInitializeLoadType when, MethodInfo method)>();
        foreach (var handle in reader.CustomAttributes)
        {
            var ca = reader.GetCustomAttribute(handle);
            if (ca.Parent.Kind != HandleKind.MethodDefinition || !IsConstructorOf(reader, ca.Constructor, attribute)) continue;
            var value = reader.GetBlobReader(ca.Value);
            // The prolog, then the one fixed argument: the load type as its underlying int.
            if (value.Length < 6 || value.ReadUInt16() != 1) continue;
            var when = (RuntimeInitializeLoadType)value.ReadInt32();
            if (asm.ManifestModule.ResolveMethod(MetadataTokens.GetToken(ca.Parent)) is MethodInfo method) result.Add((when, method));
        }
        return result;
    }

    static bool IsConstructorOf(MetadataReader reader, EntityHandle constructor, Type attribute)
    {
        EntityHandle type;
        if (constructor.Kind == HandleKind.MemberReference) type = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
        else if (constructor.Kind == HandleKind.MethodDefinition) type = reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType();
        else return false;
        return type.Kind switch
        {
            HandleKind.TypeReference => reader.GetTypeReference((TypeReferenceHandle)type) is var r
                && reader.StringComparer.Equals(r.Name, attribute.Name) && reader.StringComparer.Equals(r.Namespace, attribute.Namespace ?? ""),
            HandleKind.TypeDefinition => reader.GetTypeDefinition((TypeDefinitionHandle)type) is var d
                && reader.StringComparer.Equals(d.Name, attribute.Name) && reader.StringComparer.Equals(d.Namespace, attribute.Namespace ?? ""),
            _ => false,
        };
    }

    static List<(RuntimeInitializeLoadType when, MethodInfo method)> FromReflection(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        var result = new List<(RuntimeInitializeLoadType when, MethodInfo method)>();
        foreach (var t in types)
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.GetCustomAttribute<RuntimeInitializeOnLoadMethod>() is { } attr) result.Add((attr.loadType, m));
        return result;
    }

    internal static void Reset() => extra.Clear();
}
