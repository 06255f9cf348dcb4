/*
 * Answers static calls, static field access and construction by looking the member name up,
 * case-sensitively, in tables filled through chained builder calls; a missing method, field or
 * constructor throws NoSuchMember.
 */
namespace Nubero.Platform.Native;

/// <summary>
/// A native class built from tables of members: desktop implementations and test fakes alike are made this way,
/// for example <c>new NativeClass("com.example.Helper").Static("isReady", _ =&gt; true)</c>.
/// </summary>
public sealed class NativeClass : INativeClass
{
    readonly Dictionary<string, Func<object?[], object?>> statics = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> fields = new(StringComparer.Ordinal);
    Func<object?[], INativeObject>? constructor;

    public NativeClass(string name) => this.name = name;

    public string name { get; }

    public NativeClass Static(string method, Func<object?[], object?> body)
    {
        statics[method] = body;
        return this;
    }

    public NativeClass Field(string field, object? value)
    {
        fields[field] = value;
        return this;
    }

    public NativeClass Constructor(Func<object?[], INativeObject> make)
    {
        constructor = make;
        return this;
    }

    public object? CallStatic(string method, object?[] args) =>
        statics.TryGetValue(method, out var body) ? body(args) : throw AndroidJavaException.NoSuchMember(name, method);

    public object? GetStatic(string field)
    {
        // A stored null counts as found and is returned. A stored Func<object?> runs on each read,
        // so the field can change between reads; a Func<bool> doesn't match, since variance
        // excludes value types, and comes back as the delegate itself.
        if (fields.TryGetValue(field, out var v)) return v is Func<object?> f ? f() : v;
        throw AndroidJavaException.NoSuchMember(name, field);
    }

    /// <summary>
    /// Adds the field when it is absent, so writing needs no earlier Field call, and overwrites a
    /// computed getter with the plain value.
    /// </summary>
    public void SetStatic(string field, object? value) => fields[field] = value;

    public INativeObject New(object?[] args) =>
        constructor != null ? constructor(args) : throw AndroidJavaException.NoSuchMember(name, "<init>");
}
