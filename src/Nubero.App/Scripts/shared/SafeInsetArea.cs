/// <summary>Safe-area insets of the screen in pixels.</summary>
[Serializable]
public class SafeInsetArea
{
    public float top, bottom, left, right;
}
