namespace Nubero.Engine.Tests;

/// <summary>Writes small GIF89a files: a 4-colour palette, one image block per frame, optional loop extension.</summary>
static class GifFixture
{
    public static readonly Color32[] Palette =
    {
        new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 255),
    };

    /// <summary>One frame: a rectangle of palette indices (rows top to bottom) at an offset, its delay in hundredths, its disposal method.</summary>
    public sealed record Frame(int X, int Y, int Width, int Height, byte[] Indices, int DelayCs, int Disposal = 1);

    public static Frame Fill(int width, int height, byte index, int delayCs) =>
        new(0, 0, width, height, Enumerable.Repeat(index, width * height).ToArray(), delayCs);

    public static byte[] Write(int width, int height, int? loopCount, params Frame[] frames)
    {
        var o = new List<byte>();
        o.AddRange("GIF89a"u8.ToArray());
        U16(o, width); U16(o, height);
        o.Add(0b1000_0001); // global colour table of 4 entries
        o.Add(0); o.Add(0);
        foreach (var c in Palette) { o.Add(c.r); o.Add(c.g); o.Add(c.b); }
        if (loopCount is int loops)
        {
            o.AddRange(new byte[] { 0x21, 0xFF, 11 });
            o.AddRange("NETSCAPE2.0"u8.ToArray());
            o.AddRange(new byte[] { 3, 1 });
            U16(o, loops);
            o.Add(0);
        }
        foreach (var f in frames)
        {
            o.AddRange(new byte[] { 0x21, 0xF9, 4, (byte)(f.Disposal << 2) });
            U16(o, f.DelayCs);
            o.Add(0); o.Add(0);
            o.Add(0x2C);
            U16(o, f.X); U16(o, f.Y); U16(o, f.Width); U16(o, f.Height);
            o.Add(0);
            o.Add(2); // minimum code size
            var data = Lzw(f.Indices);
            for (int i = 0; i < data.Length; i += 255)
            {
                int n = Math.Min(255, data.Length - i);
                o.Add((byte)n);
                o.AddRange(data.AsSpan(i, n).ToArray());
            }
            o.Add(0);
        }
        o.Add(0x3B);
        return o.ToArray();
    }

    // A clear code before every pixel keeps the table empty, so every code stays 3 bits wide.
    static byte[] Lzw(byte[] indices)
    {
        var bytes = new List<byte>();
        int acc = 0, bits = 0;
        void Emit(int code)
        {
            acc |= code << bits;
            bits += 3;
            while (bits >= 8) { bytes.Add((byte)acc); acc >>= 8; bits -= 8; }
        }
        foreach (var p in indices) { Emit(4); Emit(p); }
        Emit(5);
        if (bits > 0) bytes.Add((byte)acc);
        return bytes.ToArray();
    }

    static void U16(List<byte> o, int v) { o.Add((byte)v); o.Add((byte)(v >> 8)); }
}
