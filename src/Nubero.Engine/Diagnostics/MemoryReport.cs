using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Where the program's memory goes, as far as the engine can tell: the managed heap, the frame surface, the
/// shadow images, the textures alive (decoded pictures, sprites, render targets), the glyph and decoded-image caches of the drawing library (each with its bound), and the C heap (in use, and freed but kept).
/// </summary>
public static class MemoryReport
{
    /// <summary>Every live texture, largest first: name, size and MB.</summary>
    public static string Textures() =>
        string.Join("; ", Texture.Largest(int.MaxValue).Select(t => $"{t.name} {t.width}x{t.height} {t.estimatedBytes / 1048576.0:0.00} {t.GetType().Name}"));

    /// <summary>One line per part, in MB.</summary>
    public static string Text()
    {
        static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0");
        var frame = FrameRenderer.surface?.Canvas.DeviceClipBounds ?? SKRectI.Empty;
        long surface = (long)frame.Width * frame.Height * 4;
        var gc = GC.GetGCMemoryInfo();
        var (textures, textureBytes) = Texture.LiveTotals();
        var (undrawn, undrawnBytes) = Texture.LiveTotals(t => !t.everDrawn);
        return $"[MemoryReport] 常驻 {Mb(Environment.WorkingSet)} MB; 托管堆 {Mb(GC.GetTotalMemory(false))} MB (已提交 {Mb(gc.TotalCommittedBytes)} MB, 累计分配 {Mb(GC.GetTotalAllocatedBytes())} MB, " +
               $"回收 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} 次); " +
               $"帧画面 {Mb(surface)} MB; 阴影图 {ShadowCache.count} 张 {Mb(ShadowCache.bytes)} MB (上限 {Mb(ShadowCache.budget)} MB); " +
               $"纹理 {textures} 张 {Mb(textureBytes)} MB (未绘制 {undrawn} 张 {Mb(undrawnBytes)} MB; 最大: {string.Join(", ", Texture.Largest(3).Select(t => $"{t.name} {t.width}x{t.height} {Mb(t.estimatedBytes)}"))}); " +
               $"字形缓存 {Mb(SKGraphics.GetFontCacheUsed())}/{Mb(SKGraphics.GetFontCacheLimit())} MB, {SKGraphics.GetFontCacheCountUsed()}/{SKGraphics.GetFontCacheCountLimit()} 组; " +
               (NativeHeap.Figures() is { } heap ? $"C 堆 使用 {Mb(heap.inUse)} MB, 空闲未归还 {Mb(heap.keptFree)} MB; " : "") +
               $"解码图缓存 {Mb(SKGraphics.GetResourceCacheTotalBytesUsed())}/{Mb(SKGraphics.GetResourceCacheTotalByteLimit())} MB";
    }
}
