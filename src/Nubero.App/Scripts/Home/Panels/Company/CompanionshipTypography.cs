/// <summary>
/// Settings of the companionship screens that name their primary font. The labels draw with the app's one font
/// family, so the name is kept for the screens and applied by none of them.
/// </summary>
public class CompanionshipTypography : ScriptableObject
{
    public string primaryFont = "";

    public string PrimaryFont => primaryFont;
}
