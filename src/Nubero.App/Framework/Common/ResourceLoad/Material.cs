/// <summary>
/// A named set of drawing values. There are no shaders here: what a material means is the values graphics
/// read from it, chiefly <see cref="color"/> ("_Color", a tint) and named floats such as an intensity. A
/// property the material does not set reads the global value of <see cref="ShaderGlobals"/>.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, Vector4> values = new(StringComparer.Ordinal);

    public Material(string name = "") => this.name = name;

    public Material(Material source) : this(source.name)
    {
        foreach (var (k, v) in source.values) values[k] = v;
    }

    /// <summary>The tint; white when neither the material nor the globals set "_Color".</summary>
    public Color color
    {
        get => HasProperty(ColorProperty) ? GetColor(ColorProperty) : Color.white;
        set => SetColor(ColorProperty, value);
    }

    /// <summary>True when the material or the globals hold the property.</summary>
    public bool HasProperty(string name) => name != null && (values.ContainsKey(name) || ShaderGlobals.HasGlobal(name));

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0f, 0f, 0f));

    public void SetColor(string name, Color value) => Set(name, new Vector4(value.r, value.g, value.b, value.a));

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public float GetFloat(string name) => values.TryGetValue(name ?? "", out var v) ? v.X : ShaderGlobals.GetGlobalFloat(name ?? "");

    public Color GetColor(string name) => values.TryGetValue(name ?? "", out var v) ? new Color(v.X, v.Y, v.Z, v.W) : ShaderGlobals.GetGlobalColor(name ?? "");

    public Vector4 GetVector(string name) => values.TryGetValue(name ?? "", out var v) ? v : ShaderGlobals.GetGlobalVector(name ?? "");

    void Set(string name, Vector4 value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError("[Material] 属性名为空");
            return;
        }
        values[name] = value;
    }
}
