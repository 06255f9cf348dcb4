/// <summary>
/// Process-wide named drawing values (colours, floats, vectors) that every <see cref="Material"/> falls back to
/// for a property it does not set itself, as shader globals do. Names are case-sensitive ("_shadowColor").
/// </summary>
public static class ShaderGlobals
{
    static ShaderGlobals() => EngineRuntime.OnReset(ResetForTests);

    static readonly Dictionary<string, Vector4> values = new(StringComparer.Ordinal);

    /// <summary>Raised with the property name after a value changes.</summary>
    public static event Action<string>? changed;

    /// <summary>Counts changes, so readers can cheaply tell whether to refresh.</summary>
    public static int version { get; private set; }

    public static void SetGlobalFloat(string name, float value) => Set(name, new Vector4(value, 0f, 0f, 0f));

    public static void SetGlobalColor(string name, Color value) => Set(name, new Vector4(value.r, value.g, value.b, value.a));

    public static void SetGlobalVector(string name, Vector4 value) => Set(name, value);

    public static float GetGlobalFloat(string name) => values.TryGetValue(name ?? "", out var v) ? v.X : 0f;

    public static Color GetGlobalColor(string name) => values.TryGetValue(name ?? "", out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.clear;

    public static Vector4 GetGlobalVector(string name) => values.TryGetValue(name ?? "", out var v) ? v : Vector4.Zero;

    public static bool HasGlobal(string name) => name != null && values.ContainsKey(name);

    static void Set(string name, Vector4 value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError("[ShaderGlobals] 属性名为空");
            return;
        }
        if (values.TryGetValue(name, out var old) && old == value) return;
        values[name] = value;
        version++;
        changed?.Invoke(name);
    }

    internal static void ResetForTests()
    {
        values.Clear();
        changed = null;
        version = 0;
    }
}
