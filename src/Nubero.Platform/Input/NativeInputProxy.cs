namespace Nubero.Platform.Input;

/// <summary>
/// The native Android text box class "com.nubero.input.NativeInputProxy" as the desktop sees it: no native
/// box exists, so every static call is recorded (for tests and diagnostics) and nothing is shown. The desktop
/// input bar edits the engine's own field directly.
/// </summary>
public static class NativeInputProxy
{
    public const string ClassName = "com.nubero.input.NativeInputProxy";

    static readonly List<NativeInputProxyCall> calls = new();

    public static IReadOnlyList<NativeInputProxyCall> Calls => calls;

    /// <summary>How many class handles are open (created on first use, released when the proxy goes).</summary>
    public static int OpenHandles { get; private set; }

    public static void OpenHandle() => OpenHandles++;

    public static void ReleaseHandle() => OpenHandles = Math.Max(0, OpenHandles - 1);

    /// <summary>The record keeps the newest calls only: a field being edited reports its frame every frame.</summary>
    public const int MaxRecordedCalls = 256;

    public static void CallStatic(string method, params object[] args)
    {
        if (calls.Count >= MaxRecordedCalls) calls.RemoveRange(0, calls.Count - MaxRecordedCalls + 1);
        calls.Add(new NativeInputProxyCall(method, args));
    }

    public static void Reset()
    {
        calls.Clear();
        OpenHandles = 0;
    }
}
