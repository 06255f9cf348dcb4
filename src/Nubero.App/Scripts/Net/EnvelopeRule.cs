/// <summary>Which envelope codes a reply counts as success: most services say 0 or 200, the sticker list 200 alone.</summary>
public enum EnvelopeRule
{
    ZeroOr200,
    Only200,
}
