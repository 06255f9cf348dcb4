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

    /// <summary>
    /// The regular face of the first of <paramref name="familyNames"/> that is installed under that name (any letter
    /// case); a family the system would only stand in for does not count. Null when none is installed.
    /// </summary>
    public static Typeface? FirstInstalled(params string[] familyNames)
    {
        foreach (var family in familyNames ?? Array.Empty<string>())
        {
            if (string.IsNullOrWhiteSpace(family)) continue;
            var face = SKFontManager.Default.MatchFamily(family, SKFontStyle.Normal);
            if (face == null) continue;
            if (string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase)) return new Typeface(face);
            face.Dispose();
        }
        return null;
    }

    /// <summary>The face the engine's texts are set in first.</summary>
    public static Typeface Primary => new(FontLibrary.primaryTypeface);
}
