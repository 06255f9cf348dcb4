using System.Globalization;

namespace Nubero.Platform.Native;

/// <summary>
/// The bridge between the app and the phone's native classes, as the desktop keeps it: a registry of named classes
/// (the desktop implementations of <see cref="DesktopNativeClasses"/>, plus what tests register), a record of the
/// latest calls and messages (at most <see cref="KeptRecords"/> of each: a program that runs for hours calls the
/// native side at every frame of a map), a count of open handles, and the native-to-app message path, which
/// delivers a message to a named scene object's method on the main thread.
/// </summary>
public static class NativeBridge
{
    /// <summary>The engine's player class on the phone; its static "currentActivity" is the app's activity.</summary>
    public const string PlayerClassName = "com.kestrel3d.player.KestrelPlayer";

    static readonly Dictionary<string, INativeClass> classes = new(StringComparer.Ordinal);
    static readonly List<NativeCall> calls = new();
    static readonly List<(string objectName, string method, string message)> messages = new();

    static NativeBridge()
    {
        DesktopNativeClasses.RegisterAll();
        EngineRuntime.OnReset(Reset);
    }

    /// <summary>The most calls and delivered messages kept; past it the oldest quarter goes.</summary>
    public const int KeptRecords = 4096;

    /// <summary>The latest accesses since the last reset (at most <see cref="KeptRecords"/>), oldest first.</summary>
    public static IReadOnlyList<NativeCall> Calls => calls;

    /// <summary>The latest messages delivered to scene objects (at most <see cref="KeptRecords"/>), oldest first.</summary>
    public static IReadOnlyList<(string objectName, string method, string message)> DeliveredMessages => messages;

    /// <summary>Handles made and not yet disposed.</summary>
    public static int OpenHandles { get; private set; }

    /// <summary>Makes <paramref name="className"/> resolve to <paramref name="implementation"/> (tests register fakes here).</summary>
    public static void Register(string className, INativeClass implementation) => classes[className] = implementation;

    public static void Unregister(string className) => classes.Remove(className);

    public static bool IsAvailable(string className) => classes.ContainsKey(className);

    internal static INativeClass Resolve(string className) =>
        TryResolve(className) ?? throw AndroidJavaException.ClassNotFound(className);

    internal static INativeClass? TryResolve(string className) => classes.TryGetValue(className, out var c) ? c : null;

    internal static void Record(string className, string member, NativeCallKind kind, object?[] args) =>
        Keep(calls, new NativeCall(className, member, kind, args));

    static void Keep<T>(List<T> records, T record)
    {
        if (records.Count >= KeptRecords) records.RemoveRange(0, KeptRecords / 4);
        records.Add(record);
    }

    internal static void HandleOpened() => OpenHandles++;

    internal static void HandleClosed() => OpenHandles = Math.Max(0, OpenHandles - 1);

    /// <summary>Runs a desktop implementation; its own failures reach the caller as the bridge's error type.</summary>
    internal static object? Guard(Func<object?> body)
    {
        try { return body(); }
        catch (AndroidJavaException) { throw; }
        catch (Exception e) { throw new AndroidJavaException("java.lang.RuntimeException: " + e.Message, e); }
    }

    /// <summary>Handles passed as arguments reach the implementations as their native objects.</summary>
    internal static object?[] Unwrap(object?[]? args)
    {
        if (args == null || args.Length == 0) return Array.Empty<object?>();
        var r = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) r[i] = args[i] is AndroidJavaObject h ? h.nativeObject ?? (object)h.className : args[i];
        return r;
    }

    internal static T Convert<T>(object? value)
    {
        if (value == null) return default!;
        if (value is T t) return t;
        if (typeof(T) == typeof(AndroidJavaObject) && value is INativeObject o) return (T)(object)new AndroidJavaObject(o);
        if (typeof(T) == typeof(string)) return (T)(object)(System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
        return (T)System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A message from the native side to the app: delivered on the main thread, in the next frame, to method
    /// <paramref name="method"/> of the scene object named <paramref name="objectName"/>; a missing object is logged.
    /// </summary>
    public static void SendMessage(string objectName, string method, string message)
    {
        MainThread.Post(() =>
        {
            var target = GameObject.Find(objectName);
            if (target == null)
            {
                Debug.LogWarning($"[NativeBridge] 找不到接收原生消息的对象: {objectName}.{method}");
                return;
            }
            Keep(messages, (objectName, method, message));
            target.SendMessage(method, message);
        });
    }

    /// <summary>Back to the desktop classes, no calls, no handles (world reset).</summary>
    public static void Reset()
    {
        classes.Clear();
        calls.Clear();
        messages.Clear();
        OpenHandles = 0;
        DesktopNativeClasses.RegisterAll();
    }
}
