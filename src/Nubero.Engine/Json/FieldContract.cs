using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Nubero.Engine;

/// <summary>
/// Shapes the serializer's contract into the field-based style: public instance fields only, under their own
/// names, in declaration order; absent strings and lists are written as "" and [].
/// </summary>
static class FieldContract
{
    internal static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;

        var kept = new List<(JsonPropertyInfo Property, FieldInfo Field)>();
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not FieldInfo field) continue;
            if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
            property.Name = field.Name;
            SubstituteEmpty(property);
            kept.Add((property, field));
        }

        // Base-class fields come first, then each class's fields as declared.
        kept.Sort((a, b) =>
        {
            int depth = Depth(a.Field.DeclaringType!).CompareTo(Depth(b.Field.DeclaringType!));
            return depth != 0 ? depth : a.Field.MetadataToken.CompareTo(b.Field.MetadataToken);
        });
        info.Properties.Clear();
        for (int i = 0; i < kept.Count; i++)
        {
            kept[i].Property.Order = i;
            info.Properties.Add(kept[i].Property);
        }
    }

    static int Depth(Type type)
    {
        int depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }

    static void SubstituteEmpty(JsonPropertyInfo property)
    {
        var get = property.Get;
        if (get == null) return;
        var type = property.PropertyType;
        if (type == typeof(string))
        {
            property.Get = o => get(o) ?? "";
        }
        else if (type.IsArray && type.GetArrayRank() == 1)
        {
            var empty = Array.CreateInstance(type.GetElementType()!, 0);
            property.Get = o => get(o) ?? empty;
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // A fresh list each time: the caller may keep and fill what it reads.
            property.Get = o => get(o) ?? (IList)Activator.CreateInstance(type)!;
        }
    }
}
