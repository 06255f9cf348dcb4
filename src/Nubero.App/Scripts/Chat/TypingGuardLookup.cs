using System.Reflection;

/// <summary>
/// How the speech bubble's guards find the types and flags they act on by name: the runtime's type lookup,
/// then every loaded module, then the names this app registers for its own types (the home screen's
/// outside-click handler lives under a shorter name here).
/// </summary>
static class TypingGuardLookup
{
    public const string OutsideClickHandlerName = "Assets.Scripts.Home.Core.UnifiedOutsideClickHandler";
    public const string TypewriterName = "Assets.Scripts.Home.DeruzaBubbleTextController";
    public static readonly string[] TypingFlagNames = ["m_IsTyping", "isTyping", "typing", "_isTyping", "m_Typing"];
    public static readonly string[] SkipFlagNames = ["m_AllowSkip", "allowSkip", "_allowSkip", "canSkip", "m_CanSkip"];
    public static readonly string[] SkipPropertyNames = ["AllowSkip", "CanSkip", "SkipOnClick"];

    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    internal static readonly Dictionary<string, Type> Registered = new(StringComparer.Ordinal)
    {
        [OutsideClickHandlerName] = typeof(UnifiedOutsideClickHandler),
    };

    public static Type? FindType(string fullName)
    {
        try
        {
            if (Type.GetType(fullName, throwOnError: false) is { } direct) return direct;
        }
        catch (Exception) { }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            try
            {
                if (assembly.GetType(fullName, throwOnError: false) is { } t) return t;
            }
            catch (Exception) { }
        }
        return Registered.GetValueOrDefault(fullName);
    }

    /// <summary>The first instance field of one of the names; with <paramref name="boolOnly"/> only boolean ones count.</summary>
    public static FieldInfo? FindField(Type? type, IEnumerable<string> names, bool boolOnly)
    {
        if (type == null) return null;
        foreach (var n in names)
        {
            var f = type.GetField(n, Members);
            if (f != null && (!boolOnly || f.FieldType == typeof(bool))) return f;
        }
        return null;
    }

    public static PropertyInfo? FindWritableProperty(Type? type, IEnumerable<string> names)
    {
        if (type == null) return null;
        foreach (var n in names)
        {
            var p = type.GetProperty(n, Members);
            if (p != null && p.CanWrite) return p;
        }
        return null;
    }

    /// <summary>Every component of the scene of that type, inactive ones included.</summary>
    public static List<Component> CollectHandlers(Type? type)
    {
        var list = new List<Component>();
        if (type == null) return list;
        foreach (var c in EngineObject.FindObjectsOfType<Component>(true))
            if (type.IsInstanceOfType(c)) list.Add(c);
        return list;
    }

    public static void SetHandlersEnabled(List<Component> handlers, bool enabled, bool verbose, string tag)
    {
        foreach (var h in handlers)
        {
            if (h == null || h is not Behaviour b || b.enabled == enabled) continue;
            b.enabled = enabled;
            if (verbose) Debug.Log(tag + string.Format("Set {0} enabled={1}", h.gameObject.name, enabled));
        }
    }
}
