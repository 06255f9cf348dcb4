/// <summary>Names of the bus messages.</summary>
public static class MSGInfo
{
    public const string REFRESHINFO = "REFRESHINFO";
    public const string LanguageComplete = "LanguageComplete";
    public const string HeadImgUpdate = "HeadImgUpdate";
}
