/*
 * Packs a colour into four bytes and converts implicitly from the float Color, whose own operator
 * handles the way back.
 */
namespace Nubero.Engine;

/// <summary>A colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Rounds instead of truncating, then limits to a byte: 0.5 gives 127.5 and so 128, while 1.2
    /// gives 306 and so 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Red takes the highest byte: (1, 2, 3, 4) packs to 0x01020304.
    /// </summary>
    public uint ToRgba() => ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;

    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => (int)ToRgba();
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
