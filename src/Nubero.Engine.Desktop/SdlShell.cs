using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static SDL.SDL3;

namespace Nubero.Engine.Desktop;

/// <summary>
/// What the desktop itself offers through SDL: its open-file dialog (through the desktop portal or zenity on Linux)
/// and handing an address to its browser. Dialog answers come back on the main thread.
/// </summary>
public static unsafe class SdlShell
{
    static readonly ConcurrentDictionary<nint, (Action<string?> done, IntPtr[] strings, IntPtr filters)> pending = new();
    static long serial;

    /// <summary>True when the desktop can show a file dialog (a session bus for the portal, or zenity).</summary>
    public static bool FileDialogAvailable
    {
        get
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return true;
            var path = Environment.GetEnvironmentVariable("PATH") ?? "";
            return path.Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "zenity")));
        }
    }

    /// <summary>Shows the open-file dialog for the given extensions; <paramref name="done"/> gets the path, or null when cancelled or failed.</summary>
    public static bool ShowOpenFileDialog(string filterName, string[] extensions, Action<string?> done)
    {
        if (!FileDialogAvailable) return false;
        var name = Marshal.StringToCoTaskMemUTF8(filterName);
        var pattern = Marshal.StringToCoTaskMemUTF8(string.Join(";", extensions));
        var filters = Marshal.AllocHGlobal(sizeof(SDL.SDL_DialogFileFilter));
        var f = (SDL.SDL_DialogFileFilter*)filters;
        f->name = (byte*)name;
        f->pattern = (byte*)pattern;
        nint id = (nint)Interlocked.Increment(ref serial);
        pending[id] = (done, new[] { name, pattern }, filters);
        SDL_ShowOpenFileDialog(&OnDialogDone, id, null, f, 1, (byte*)null, false);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnDialogDone(IntPtr userdata, byte** files, int filter)
    {
        if (!pending.TryRemove(userdata, out var entry)) return;
        string? path = null;
        if (files == null) Debug.LogWarning("[SdlShell] 文件对话框不可用: " + SDL_GetError());
        else if (files[0] != null) path = Marshal.PtrToStringUTF8((IntPtr)files[0]);
        foreach (var s in entry.strings) Marshal.FreeCoTaskMem(s);
        Marshal.FreeHGlobal(entry.filters);
        MainThread.Post(() => entry.done(path));
    }

    /// <summary>Hands an address to the desktop's default handler; false when it refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (SDL_OpenURL(url)) return true;
        Debug.LogWarning("[SdlShell] 无法打开地址: " + SDL_GetError());
        return false;
    }

    /// <summary>An error dialog of the desktop with one button, shown before any window (it waits for the button); false when none could show.</summary>
    public static bool ShowError(string title, string message) =>
        SDL_ShowSimpleMessageBox(SDL.SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, title, message, null);
}
