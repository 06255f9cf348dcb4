using Nubero.Engine.UI;

/// <summary>A back handler that the back key answers but the edge swipe never drags (popups over every page).</summary>
public interface IBackKeyOnlyHandler : INavigationBackHandler
{
    bool INavigationBackHandler.SupportsInteractiveDrag => false;
    RectTransform? INavigationBackHandler.GetDragTarget() => null;
    void INavigationBackHandler.OnBackDragBegin() { }
    void INavigationBackHandler.OnBackDragUpdate(float horizontalPixels) { }
    void INavigationBackHandler.OnBackDragEnd(float horizontalPixels, float velocityX, bool committed) { }
}
