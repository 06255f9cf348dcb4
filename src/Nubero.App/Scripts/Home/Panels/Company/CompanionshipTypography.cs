using Nubero.Engine.Drawing;

/// <summary>
/// Settings of the companionship screens that name their primary font, a face of the rich-text labels. The
/// labels draw with the app's one font family, so no screen applies it.
/// </summary>
public class CompanionshipTypography : ScriptableObject
{
    public Typeface? primaryFont;

    public Typeface? PrimaryFont => primaryFont;
}
