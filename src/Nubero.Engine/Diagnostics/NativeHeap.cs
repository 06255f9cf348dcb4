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
