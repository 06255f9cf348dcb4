using Nubero.Engine.UI;

/// <summary>Anything the back key or the left-edge swipe can take back: home panels, dialogs, pages.</summary>
public interface INavigationBackHandler
{
    int BackPriority { get; }

    /// <summary>The handler may be chosen now.</summary>
    bool IsBackHandlerActive { get; }

    /// <summary>Back navigation is possible now.</summary>
    bool CanNavigateBack { get; }

    /// <summary>The edge swipe may drag this handler's page.</summary>
    bool SupportsInteractiveDrag { get; }

    RectTransform? GetDragTarget();

    void OnBackDragBegin();

    /// <summary>Rightward drag distance in screen pixels, never negative.</summary>
    void OnBackDragUpdate(float horizontalPixels);

    void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed);

    void NavigateBack();
}
