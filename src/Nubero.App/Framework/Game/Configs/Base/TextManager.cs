/// <summary>The multi-language text table's manager: it keeps the chosen language in the preference "LanType".</summary>
public class TextManager : Manager<TextManager>
{
    public const string LanguageKey = "LanType";

    public void SetLanguageType(int type) => PlayerPrefs.SetInt(LanguageKey, type);
}
