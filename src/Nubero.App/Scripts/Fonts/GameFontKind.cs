/// <summary>
/// Names the font choices; GameFontSwitcher.Active is a constant holding Original.
/// </summary>
public enum GameFontKind
{
    Original = 0,
    ResourceHanRounded = 1,
}
