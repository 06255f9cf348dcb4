namespace Nubero.Platform.Native;

/// <summary>
/// A desktop implementation of a named native class: its static members and the objects it makes. Members that do
/// not exist throw <see cref="AndroidJavaException.NoSuchMember"/>.
/// </summary>
public interface INativeClass
{
    object? CallStatic(string method, object?[] args);
    object? GetStatic(string field);
    void SetStatic(string field, object? value);

    /// <summary>A new object of the class (a constructor call).</summary>
    INativeObject New(object?[] args);
}

/// <summary>An object on the native side: instance calls and fields.</summary>
public interface INativeObject
{
    string className { get; }
    object? Call(string method, object?[] args);
    object? Get(string field);
    void Set(string field, object? value);
}
