/*
 * Serves as a back handler that is active and able to go back at all times, so that a test can
 * register it with an EdgeSwipeBackController and read from backs how many navigations reached it.
 */
using Nubero.Engine.UI;

namespace Nubero.App.Tests.UIFramework;

/// <summary>A home back handler that counts its back navigations.</summary>
internal sealed class HomeBackProbe : INavigationBackHandler
{
    public int backs;
    public int priority = NavigationBackPriority.Normal;

    public int BackPriority => priority;
    public bool IsBackHandlerActive => true;
    public bool CanNavigateBack => true;
    public bool SupportsInteractiveDrag => false;
    public RectTransform? GetDragTarget() => null;
    public void OnBackDragBegin() { }
    public void OnBackDragUpdate(float horizontalPixels) { }
    public void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed) { }
    public void NavigateBack() => backs++;
}
