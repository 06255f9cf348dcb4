/// <summary>How long a diary text the user saves may be, in UTF-16 code units.</summary>
public static class AiDiaryContentRules
{
    public const int MaxContentLength = 800;
}
