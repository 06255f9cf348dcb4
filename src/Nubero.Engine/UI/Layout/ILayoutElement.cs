namespace Nubero.Engine.UI;

/// <summary>
/// Something with a minimum, preferred and flexible size. Layout asks horizontal inputs first (children
/// before parents), sets widths, then asks vertical inputs (which may depend on the width) and sets heights.
/// Negative values mean "no opinion".
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }

    /// <summary>Among several elements on one object the highest priority wins.</summary>
    int layoutPriority { get; }
}
