using System.Runtime.InteropServices;

namespace Nubero.Engine;

/// <summary>
/// The C library's heap under the drawing library, the fonts and the codecs (glibc on Linux): what it holds in use,
/// what it keeps freed without giving it back, and a trim that gives the kept pages back. Elsewhere (another C
/// library, another system) it reports nothing and trims nothing.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Freed memory the heap may keep before a trim gives it back.</summary>
    public const long KeptFreeLimit = 4L << 20;

    static bool unavailable = !OperatingSystem.IsLinux();
    static long keptAfterTrim;

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    // glibc's option number for the most arenas the heap makes (malloc.h).
    const int M_ARENA_MAX = -8;

    /// <summary>
    /// Arenas the heap may make for the program's threads. By default glibc gives each thread that finds the arenas
    /// busy a new one, up to 8 a core, and each keeps its freed blocks and fragments for itself: the workers that
    /// decode pictures, load fonts and fetch pages would otherwise leave tens of MB kept in arenas of their own.
    /// </summary>
    public const int ArenaLimit = 2;

    /// <summary>
    /// Caps the heap's arenas at <see cref="ArenaLimit"/>; called at start, before the program's own threads run.
    /// True when the C library took the setting.
    /// </summary>
    public static bool LimitArenas()
    {
        if (unavailable) return false;
        try { return MallOpt(M_ARENA_MAX, ArenaLimit) == 1; }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    /// <summary>Bytes in use (heap blocks and mapped ones) and bytes freed but kept; null where the C library does not say.</summary>
    public static (long inUse, long keptFree)? Figures()
    {
        if (unavailable) return null;
        try
        {
            var m = MallInfo();
            return ((long)m.uordblks + (long)m.hblkhd, (long)m.fordblks);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    /// <summary>
    /// Gives freed pages back to the system when the heap keeps <see cref="KeptFreeLimit"/> more of them than after the
    /// last trim (a screen closed, its pictures and glyphs freed); true when it trimmed.
    /// </summary>
    public static bool TrimIfKeepingMuch()
    {
        // Free chunks a trim cannot give back (between blocks in use) stay counted: only growth past them counts.
        if (Figures() is not { } before || before.keptFree <= KeptFreeLimit + keptAfterTrim) return false;
        try
        {
            bool trimmed = MallocTrim(0) != 0;
            keptAfterTrim = Figures()?.keptFree ?? 0;
            return trimmed;
        }
        catch (EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }
}
