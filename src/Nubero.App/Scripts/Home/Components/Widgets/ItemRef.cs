using Nubero.Engine.UI;

/// <summary>One item of a <see cref="HighPerformanceSelector"/>: its rectangle, image and button.</summary>
public sealed class ItemRef
{
    public RectTransform? transform;
    public Image? image;
    public Button? button;
}
