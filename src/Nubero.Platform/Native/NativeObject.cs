namespace Nubero.Platform.Native;

/// <summary>An object on the native side built from a table of methods and fields (desktop implementations, test fakes).</summary>
public sealed class NativeObject : INativeObject
{
    readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> fields = new(StringComparer.Ordinal);

    public NativeObject(string className) => this.className = className;

    public string className { get; }

    /// <summary>What the object reads as in text (a URI's address); the class name when unset.</summary>
    public string? text { get; init; }

    public NativeObject Method(string name, Func<object?[], object?> body)
    {
        methods[name] = body;
        return this;
    }

    public NativeObject Field(string name, object? value)
    {
        fields[name] = value;
        return this;
    }

    public object? Call(string method, object?[] args) =>
        methods.TryGetValue(method, out var body) ? body(args) : throw AndroidJavaException.NoSuchMember(className, method);

    public object? Get(string field) =>
        fields.TryGetValue(field, out var v) ? v : throw AndroidJavaException.NoSuchMember(className, field);

    public void Set(string field, object? value) => fields[field] = value;

    public override string ToString() => text ?? className;
}
