namespace Nubero.Platform.Native;

/// <summary>
/// A handle to an object on the native side, as the app's code reaches the phone's Java classes. On the desktop the
/// named classes resolve through <see cref="NativeBridge"/> to desktop implementations; a class the desktop does not
/// offer throws <see cref="AndroidJavaException"/> when the handle is made, a missing member when it is used. Every
/// access is recorded in <see cref="NativeBridge.Calls"/>. Handles count as open until disposed.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    readonly INativeClass type;
    readonly INativeObject? instance;
    bool disposed;

    public AndroidJavaObject(string className, params object?[] args)
    {
        this.className = className;
        type = NativeBridge.Resolve(className);
        var a = NativeBridge.Unwrap(args);
        NativeBridge.Record(className, "<init>", NativeCallKind.New, a);
        instance = (INativeObject?)NativeBridge.Guard(() => type.New(a));
        NativeBridge.HandleOpened();
    }

    /// <summary>A handle to the class itself (statics only).</summary>
    protected AndroidJavaObject(string className, bool classOnly)
    {
        this.className = className;
        type = NativeBridge.Resolve(className);
        NativeBridge.HandleOpened();
    }

    internal AndroidJavaObject(INativeObject obj)
    {
        className = obj.className;
        type = NativeBridge.TryResolve(obj.className) ?? new NativeClass(obj.className);
        instance = obj;
        NativeBridge.HandleOpened();
    }

    public string className { get; }

    /// <summary>The native object behind the handle (null for a class handle).</summary>
    public INativeObject? nativeObject => instance;

    public void Call(string methodName, params object?[] args) => Invoke(methodName, args);

    public T Call<T>(string methodName, params object?[] args) => NativeBridge.Convert<T>(Invoke(methodName, args));

    public void CallStatic(string methodName, params object?[] args) => InvokeStatic(methodName, args);

    public T CallStatic<T>(string methodName, params object?[] args) => NativeBridge.Convert<T>(InvokeStatic(methodName, args));

    public T Get<T>(string fieldName)
    {
        var target = Instance(fieldName);
        NativeBridge.Record(className, fieldName, NativeCallKind.Get, Array.Empty<object?>());
        return NativeBridge.Convert<T>(NativeBridge.Guard(() => target.Get(fieldName)));
    }

    public void Set<T>(string fieldName, T value)
    {
        var target = Instance(fieldName);
        NativeBridge.Record(className, fieldName, NativeCallKind.Set, new object?[] { value });
        NativeBridge.Guard(() => { target.Set(fieldName, NativeBridge.Unwrap(new object?[] { value })[0]); return null; });
    }

    public T GetStatic<T>(string fieldName)
    {
        NativeBridge.Record(className, fieldName, NativeCallKind.GetStatic, Array.Empty<object?>());
        return NativeBridge.Convert<T>(NativeBridge.Guard(() => type.GetStatic(fieldName)));
    }

    public void SetStatic<T>(string fieldName, T value)
    {
        NativeBridge.Record(className, fieldName, NativeCallKind.SetStatic, new object?[] { value });
        NativeBridge.Guard(() => { type.SetStatic(fieldName, NativeBridge.Unwrap(new object?[] { value })[0]); return null; });
    }

    object? Invoke(string method, object?[] args)
    {
        var target = Instance(method);
        var a = NativeBridge.Unwrap(args);
        NativeBridge.Record(className, method, NativeCallKind.Call, a);
        return NativeBridge.Guard(() => target.Call(method, a));
    }

    object? InvokeStatic(string method, object?[] args)
    {
        var a = NativeBridge.Unwrap(args);
        NativeBridge.Record(className, method, NativeCallKind.CallStatic, a);
        return NativeBridge.Guard(() => type.CallStatic(method, a));
    }

    INativeObject Instance(string member) =>
        instance ?? throw AndroidJavaException.NoSuchMember(className, member + " (class handle has no instance)");

    public override string ToString() => instance?.ToString() ?? className;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        NativeBridge.HandleClosed();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A handle to a named native class, for its static members.</summary>
public class AndroidJavaClass : AndroidJavaObject
{
    public AndroidJavaClass(string className) : base(className, classOnly: true) { }
}
