using Nubero.Engine.UI;

namespace Nubero.Engine.Tests;

/// <summary>A layout element of no size that counts the layout passes reaching its object.</summary>
public sealed class CountingLayoutElement : MonoBehaviour, ILayoutElement
{
    public int calculated;
    public void CalculateLayoutInputHorizontal() => calculated++;
    public void CalculateLayoutInputVertical() { }
    public float minWidth => -1;
    public float preferredWidth => -1;
    public float flexibleWidth => -1;
    public float minHeight => -1;
    public float preferredHeight => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => -1;
}
