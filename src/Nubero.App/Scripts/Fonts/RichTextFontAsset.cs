using Nubero.Engine.Drawing;

/// <summary>
/// A dynamic font asset of the rich-text component: a font file's face with the atlas settings it was made with.
/// Labels take <see cref="sourceFont"/> as their font; the engine draws glyphs from the face's outlines, so the
/// atlas settings are kept as the asset's record and no atlas is rendered.
/// </summary>
public sealed class RichTextFontAsset
{
    public string name;
    public readonly Typeface sourceFont;
    public readonly int samplingPointSize;
    public readonly int atlasPadding;
    public readonly bool signedDistanceField;
    public readonly int atlasWidth;
    public readonly int atlasHeight;
    public readonly bool dynamicGlyphs;
    public readonly bool multiAtlasPages;

    RichTextFontAsset(Typeface sourceFont, int samplingPointSize, int atlasPadding, bool signedDistanceField,
        int atlasWidth, int atlasHeight, bool dynamicGlyphs, bool multiAtlasPages)
    {
        name = sourceFont.FamilyName;
        this.sourceFont = sourceFont;
        this.samplingPointSize = samplingPointSize;
        this.atlasPadding = atlasPadding;
        this.signedDistanceField = signedDistanceField;
        this.atlasWidth = atlasWidth;
        this.atlasHeight = atlasHeight;
        this.dynamicGlyphs = dynamicGlyphs;
        this.multiAtlasPages = multiAtlasPages;
    }

    /// <summary>An asset of the font in <paramref name="fontFile"/>; null when the file holds no font.</summary>
    public static RichTextFontAsset? CreateFontAsset(string fontFile, int samplingPointSize, int atlasPadding,
        bool signedDistanceField, int atlasWidth, int atlasHeight, bool dynamicGlyphs, bool multiAtlasPages)
    {
        var face = Typeface.FromFile(fontFile);
        return face == null ? null : new RichTextFontAsset(face, samplingPointSize, atlasPadding, signedDistanceField,
            atlasWidth, atlasHeight, dynamicGlyphs, multiAtlasPages);
    }
}
