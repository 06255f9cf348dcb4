/// <summary>The multi-language text table.</summary>
public class languageJson
{
    public LanguageJsonCfgData[] language = Array.Empty<LanguageJsonCfgData>();
}
