namespace Nubero.LocalBackend;

/// <summary>
/// Writes a looping GIF89a from palette-indexed frames. The image data uses only literal codes with a clear
/// code every two pixels, so the code width never grows: bigger than LZW proper, but valid for every decoder
/// and a few lines long.
/// </summary>
public static class GifWriter
{
    /// <summary>
    /// A GIF of frames (one palette index per pixel, rows top to bottom) over a palette of 4 colours (12 bytes);
    /// pixels of <paramref name="transparentIndex"/> (0..3) are see-through, none when negative.
    /// </summary>
    public static byte[] Write(int width, int height, byte[] palette4, IReadOnlyList<byte[]> frames, int delayCentiseconds, int transparentIndex = -1)
    {
        if (palette4.Length != 12) throw new ArgumentException("The palette holds 4 RGB colours.", nameof(palette4));
        using var ms = new MemoryStream();
        ms.Write("GIF89a"u8);
        WriteShort(ms, width);
        WriteShort(ms, height);
        ms.WriteByte(0xF1); // global colour table of 4 entries
        ms.WriteByte(0);
        ms.WriteByte(0);
        ms.Write(palette4);
        ms.Write([0x21, 0xFF, 0x0B]);
        ms.Write("NETSCAPE2.0"u8);
        ms.Write([0x03, 0x01, 0x00, 0x00, 0x00]);
        foreach (var frame in frames)
        {
            if (frame.Length != width * height) throw new ArgumentException("A frame has one index per pixel.", nameof(frames));
            bool see = transparentIndex is >= 0 and <= 3;
            ms.Write([0x21, 0xF9, 0x04, (byte)(see ? 0x05 : 0x04)]);
            WriteShort(ms, delayCentiseconds);
            ms.Write([(byte)(see ? transparentIndex : 0), 0x00]);
            ms.WriteByte(0x2C);
            WriteShort(ms, 0);
            WriteShort(ms, 0);
            WriteShort(ms, width);
            WriteShort(ms, height);
            ms.WriteByte(0);
            WriteImageData(ms, frame);
        }
        ms.WriteByte(0x3B);
        return ms.ToArray();
    }

    static void WriteImageData(Stream s, byte[] pixels)
    {
        const int minCodeSize = 2, clear = 4, end = 5, width = 3;
        s.WriteByte(minCodeSize);
        var packed = new List<byte>();
        int acc = 0, bits = 0;
        void Code(int code)
        {
            acc |= code << bits;
            bits += width;
            while (bits >= 8)
            {
                packed.Add((byte)(acc & 0xFF));
                acc >>= 8;
                bits -= 8;
            }
        }
        for (int i = 0; i < pixels.Length; i++)
        {
            if (i % 2 == 0) Code(clear);
            Code(pixels[i] & 3);
        }
        Code(end);
        if (bits > 0) packed.Add((byte)(acc & 0xFF));
        for (int i = 0; i < packed.Count; i += 255)
        {
            int n = Math.Min(255, packed.Count - i);
            s.WriteByte((byte)n);
            for (int j = 0; j < n; j++) s.WriteByte(packed[i + j]);
        }
        s.WriteByte(0);
    }

    static void WriteShort(Stream s, int v)
    {
        s.WriteByte((byte)(v & 0xFF));
        s.WriteByte((byte)((v >> 8) & 0xFF));
    }
}
