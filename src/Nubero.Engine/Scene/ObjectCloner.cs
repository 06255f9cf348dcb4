/*
 * Copies a live tree in two passes: CloneTree creates every object and component and records
 * source-to-copy pairs in a map, then CopyFields fills the components, with Remap looking
 * references up in that map. The split matters because a field may point to an object that is
 * created later in the walk. Objects with a template factory skip both passes and leave the map
 * empty. While either route runs, staging keeps new objects out of the scenes; Instantiate then
 * places the finished copy.
 */
using System.Collections;
using System.Reflection;

namespace Nubero.Engine;

/// <summary>
/// Builds copies of object trees: templates through their factory, live trees by copying each component's
/// saved fields (public or [SerializeField]) with references inside the tree pointing to the copies.
/// Copies are assembled outside the scenes and placed at the end, so Awake and OnEnable see the final tree.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Above zero, it makes SceneManager.SceneForNewObjects return null. It is a count because a
    /// factory or constructor may itself call Instantiate: 1, 2, 1, 0.
    /// </summary>
    internal static int staging;

    public static T Instantiate<T>(T original, Transform? parent, bool worldStays) where T : EngineObject
    {
        GameObject srcGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}."),
        };

        GameObject copy;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        staging++;
        try
        {
            if (srcGo.templateFactory != null)
            {
                copy = srcGo.templateFactory(null);
                copy.name = srcGo.name;
            }
            else
            {
                copy = CloneTree(srcGo, map);
                // Transforms are left out because CloneTree has already copied their placement,
                // and their tree links must not be overwritten.
                foreach (var (from, to) in map)
                    if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);
            }
        }
        finally { staging--; }

        if (parent != null && !parent.destroyed)
        {
            // Parenting comes first because the position setter converts through the parent's
            // matrix: under an unrotated, unscaled parent at x = 10, a source at world x = 3 gets
            // local x = -7. Rotation and scale keep their local values.
            if (worldStays && srcGo.templateFactory == null)
            {
                copy.transform.SetParent(parent, false);
                copy.transform.position = srcGo.transform.position;
            }
            else copy.transform.SetParent(parent, false);
        }
        else
        {
            // Null when this call runs inside another copy's staging; the copy then joins no scene
            // here.
            var scene = SceneManager.SceneForNewObjects();
            if (scene != null) copy.MoveToScene(scene);
        }

        if (original is GameObject) return (T)(EngineObject)copy;
        if (map.TryGetValue(original, out var mapped)) return (T)mapped;
        // Reached for templates, whose map is empty, so the component is found by type.
        return (copy.GetComponent(original.GetType()) as T) ?? throw new InvalidOperationException($"The copy has no {original.GetType().Name}.");
    }

    static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        // Passing the source's transform type gives the copy the same Transform subclass.
        var types = new[] { src.transform.GetType() };
        var go = new GameObject(src.name, types) { tag = src.tag, layer = src.layer, hideFlags = src.hideFlags };
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.CopyPlacementFrom(src.transform);
        foreach (var c in src.components)
        {
            // The transform is already mapped. Destroyed components get no map entry, so fields
            // that refer to them keep the old reference.
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.AttachCreatedComponent(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.children)
        {
            if (child.destroyed) continue;
            var cc = CloneTree(child.gameObject, map);
            cc.transform.SetParent(go.transform, false);
        }
        // Copies the object's own flag, so a child that is inactive only through its parent stays
        // active itself.
        if (!src.activeSelf) go.SetActive(false);
        return go;
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] SavedFields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Goes up type by type because reflection on a derived type does not return private
            // fields of its bases; DeclaredOnly keeps inherited ones from being listed twice.
            for (var x = t; x != null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            {
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsDefined(typeof(NonSerializedAttribute)) || fi.IsInitOnly) continue;
                    if (fi.IsPublic || fi.GetCustomAttribute<SerializeField>() != null) list.Add(fi);
                }
            }
            return fieldCache[t] = list.ToArray();
        }
    }

    static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SavedFields(from.GetType()))
        {
            if (f.IsInitOnly) continue;
            f.SetValue(to, Remap(f.GetValue(from), map));
        }
    }

    /// <summary>
    /// References outside the map are kept: a list of [child in the tree, outsider] becomes a new
    /// list of [child's copy, outsider]. Arrays and lists are rebuilt recursively so that the copy
    /// does not share them.
    /// </summary>
    static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return value;
            case Array arr when arr.Rank == 1:
                {
                    var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(Remap(item, map));
                    return copy;
                }
            // Other classes, multi-dimensional arrays and types derived from List are shared with
            // the source; structs are copied with their inner references unchanged.
            default:
                return value;
        }
    }
}
