/*
 * Holds a colour as four floats that no constructor or operator clamps, so arithmetic may leave
 * 0..1. Color32 is the byte form: converting to it rounds and clamps, and both hex writers rely on
 * that. Parsing runs the other way, from hex digits to bytes to a Color32, which the implicit
 * operator divides back into floats.
 */
using System.Globalization;

namespace Nubero.Engine;

/// <summary>A colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    /// <summary>
    /// Not pure 1, 1, 0: TryParseHtmlString returns that for the name "yellow", so the two yellows
    /// differ.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b; LerpUnclamped extrapolates when t is outside 0..1.
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    /// <summary>
    /// Alpha is subtracted like the other channels, so the difference of two opaque colours has
    /// alpha 0.
    /// </summary>
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Dividing by 255, not 256, makes byte 255 exactly 1.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Channels match within the relative tolerance of Mathf.Approximately, so == accepts small
    /// rounding differences.
    /// </summary>
    public bool Equals(Color o) =>
        Mathf.Approximately(r, o.r) && Mathf.Approximately(g, o.g) && Mathf.Approximately(b, o.b) && Mathf.Approximately(a, o.a);

    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);

    /// <summary>Builds a colour from 0xRRGGBB and an alpha in 0..1.</summary>
    public static Color FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>
    /// Parses "#RGB", "#RRGGBB", "#RRGGBBAA" (the '#' is optional) and the common colour names
    /// ("red", "white", ...). Returns false for anything else.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Set before any check, so a caller that ignores a false result is left with white.
        color = white;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string s = text.Trim();
        // Names are tried before the '#' is removed, so "#red" is read as hex and fails on its
        // 'r'. These values are separate from the static properties above and differ for some
        // names.
        switch (s.ToLowerInvariant())
        {
            case "red": color = red; return true;
            case "white": color = white; return true;
            case "black": color = black; return true;
            // The name "green" means half-strength green here; the static green property is
            // reached through "lime".
            case "green": color = new Color(0, 0.5f, 0, 1); return true;
            case "lime": color = green; return true;
            case "blue": color = blue; return true;
            case "yellow": color = new Color(1, 1, 0, 1); return true;
            case "orange": color = new Color(1, 0.6470588f, 0, 1); return true;
            case "purple": color = new Color(0.5f, 0, 0.5f, 1); return true;
            case "grey":
            case "gray": color = new Color(0.5f, 0.5f, 0.5f, 1); return true;
            case "cyan":
            case "aqua": color = cyan; return true;
            case "magenta":
            case "fuchsia": color = magenta; return true;
            case "clear":
            case "transparent": color = clear; return true;
        }
        // Indexing is in range because blank text has already returned. A lone "#" becomes empty
        // and fails the length check.
        if (s[0] == '#') s = s[1..];
        if (s.Length is not (3 or 4 or 6 or 8)) return false;
        // Checked up front so that byte.Parse below cannot throw and a bad digit gives false
        // instead.
        foreach (char ch in s) if (!Uri.IsHexDigit(ch)) return false;
        // Short forms double each digit, so "f80" becomes "ff8800". Four digits become eight, the
        // last pair being alpha.
        if (s.Length <= 4)
        {
            var expanded = new char[s.Length * 2];
            for (int i = 0; i < s.Length; i++) { expanded[2 * i] = s[i]; expanded[2 * i + 1] = s[i]; }
            s = new string(expanded);
        }
        byte R = byte.Parse(s.AsSpan(0, 2), NumberStyles.HexNumber);
        byte G = byte.Parse(s.AsSpan(2, 2), NumberStyles.HexNumber);
        byte B = byte.Parse(s.AsSpan(4, 2), NumberStyles.HexNumber);
        // Six digits carry no alpha, so the colour is opaque.
        byte A = s.Length == 8 ? byte.Parse(s.AsSpan(6, 2), NumberStyles.HexNumber) : (byte)255;
        color = new Color32(R, G, B, A);
        return true;
    }

    /// <summary>"RRGGBB" in upper case.</summary>
    public string ToHtmlStringRGB()
    {
        // The conversion clamps and rounds, so a channel of 1.5 prints as FF instead of spilling
        // past two digits.
        Color32 c = this;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}";
    }

    /// <summary>"RRGGBBAA" in upper case.</summary>
    public string ToHtmlStringRGBA()
    {
        Color32 c = this;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
    }
}
