/// <summary>A serialisable map of text to number.</summary>
public class SerializedString2Int : SerializedDict<string, int>
{
}
