/// <summary>Which postcards the memorial book lists: all, the animated ones or the still ones.</summary>
public enum PostcardFilter
{
    All = 0,
    Dynamic = 1,
    Static = 2,
}
