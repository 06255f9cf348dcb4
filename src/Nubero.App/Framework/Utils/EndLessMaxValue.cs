/// <summary>
/// Holds a single mutable wave number, 0 until a caller sets it.
/// </summary>
public class EndLessMaxValue
{
    public int WaveNum;
}
