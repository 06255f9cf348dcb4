/// <summary>A serialisable map of number to number.</summary>
public class SerializedInt2Int : SerializedDict<int, int>
{
}
