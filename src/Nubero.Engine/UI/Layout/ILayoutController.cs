namespace Nubero.Engine.UI;

/// <summary>Sets sizes and positions during layout: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
