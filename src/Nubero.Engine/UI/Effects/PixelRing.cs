using System.Runtime.InteropServices;
using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// The ring around a partial frame's area, set aside before the frame is drawn and put back as it was after.
/// On a surface whose memory can be read its rows are copied into one kept buffer, so a frame allocates
/// nothing for it; elsewhere (or for a ring too big to keep a buffer for) each strip is snapshotted.
/// </summary>
internal static class PixelRing
{
    const int maxKeptBytes = 1 << 20;

    static readonly SKRectI[] parts = new SKRectI[4];
    static readonly SKImage?[] images = new SKImage?[4];
    static readonly SKPixmap pixmap = new();
    static int count;
    static bool copied;
    static byte[] buffer = [];

    public static void Save(SKSurface s, SKRectI area, SKRectI outer)
    {
        Clear();
        Add(new SKRectI(outer.Left, outer.Top, outer.Right, area.Top));
        Add(new SKRectI(outer.Left, area.Bottom, outer.Right, outer.Bottom));
        Add(new SKRectI(outer.Left, area.Top, area.Left, area.Bottom));
        Add(new SKRectI(area.Right, area.Top, outer.Right, area.Bottom));
        long bytes = 0;
        if (s.PeekPixels(pixmap) && pixmap.GetPixels() != IntPtr.Zero)
            for (int i = 0; i < count; i++) bytes += (long)parts[i].Width * parts[i].Height * pixmap.BytesPerPixel;
        copied = bytes > 0 && bytes <= maxKeptBytes;
        if (!copied)
        {
            for (int i = 0; i < count; i++) images[i] = s.Snapshot(parts[i]);
            return;
        }
        if (buffer.Length < bytes) buffer = new byte[bytes];
        Rows(toBuffer: true);
    }

    /// <summary>Puts the ring back (the canvas must be unclipped and unmapped).</summary>
    public static void Restore(SKSurface s, SKCanvas c)
    {
        if (copied && s.PeekPixels(pixmap) && pixmap.GetPixels() != IntPtr.Zero) Rows(toBuffer: false);
        else
            for (int i = 0; i < count; i++)
                if (images[i] is { } img) c.DrawImage(img, parts[i].Left, parts[i].Top);
        Clear();
    }

    static void Add(SKRectI p)
    {
        if (p.Width > 0 && p.Height > 0) parts[count++] = p;
    }

    static void Rows(bool toBuffer)
    {
        IntPtr pixels = pixmap.GetPixels();
        int rowBytes = pixmap.RowBytes, bpp = pixmap.BytesPerPixel, at = 0;
        for (int i = 0; i < count; i++)
        {
            var p = parts[i];
            int length = p.Width * bpp;
            for (int y = p.Top; y < p.Bottom; y++, at += length)
            {
                var row = pixels + (nint)y * rowBytes + (nint)p.Left * bpp;
                if (toBuffer) Marshal.Copy(row, buffer, at, length);
                else Marshal.Copy(buffer, at, row, length);
            }
        }
    }

    static void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            images[i]?.Dispose();
            images[i] = null;
        }
        count = 0;
        copied = false;
    }
}
