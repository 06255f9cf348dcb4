/// <summary>One entry of the multi-language text table.</summary>
public class LanguageJsonCfgData
{
    public int ID;
    public string CN = "";
    public string EN = "";
    public string JP = "";
}
