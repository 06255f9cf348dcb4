/// <summary>A serialisable map of number to text.</summary>
public class SerializedInt2string : SerializedDict<int, string>
{
}
