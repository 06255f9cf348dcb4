using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Engine.Drawing;

/// <summary>A loaded font face, known by its family name. Made from a font file, a system family or the engine's own UI font.</summary>
public sealed class Typeface
{
    internal readonly SKTypeface skia;

    Typeface(SKTypeface skia) => this.skia = skia;

    public string FamilyName => skia.FamilyName ?? "";

    /// <summary>The face in a font file; null when the file is missing or holds no font.</summary>
    public static Typeface? FromFile(string path)
    {
        var face = SKTypeface.FromFile(path);
        return face == null ? null : new Typeface(face);
    }

    /// <summary>The system's face of the family, or its nearest match (the system default when none is close); null when there is none at all.</summary>
    public static Typeface? FromFamily(string familyName)
    {
        var face = SKTypeface.FromFamilyName(familyName);
        return face == null ? null : new Typeface(face);
    }

    /// <summary>The face the engine's texts are set in first.</summary>
    public static Typeface Primary => new(FontLibrary.primaryTypeface);
}
