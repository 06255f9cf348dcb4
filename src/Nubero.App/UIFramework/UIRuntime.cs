namespace Nubero.UI;

/// <summary>The process-wide screen service, made on first use, and what the feedback services ask of it.</summary>
public static class UIRuntime
{
    static UIRuntime() => EngineRuntime.OnReset(ResetForTests);

    static IUIService? service;
    static int backKeyFrame = -1;
    static bool backKeyClaimed;

    /// <summary>The service, created with its root canvas on first use.</summary>
    public static IUIService Service => service ??= CreateService();

    /// <summary>A page is open. Never creates the service.</summary>
    public static bool HasActivePage => service is UIService s && s.HasActivePage;

    /// <summary>The page on top of the page stack, if any. Never creates the service.</summary>
    public static UIView? TopPage => service is UIService s ? s.TopPage : null;

    /// <summary>A popup, an overlay or a blocking system view is open. Never creates the service.</summary>
    public static bool HasOpenPopup => service is UIService s && s.HasOpenPopup;

    /// <summary>A view other than a non-blocking system view is open. Never creates the service.</summary>
    public static bool HasActiveUI => service is UIService s && s.HasActiveUI;

    public static IUIService CreateService()
    {
        // From now on the home scene's back dispatcher asks the framework first, so one press reaches one side.
        EdgeSwipeBackController.frameworkTakesBackKey = ClaimBackKey;
        return new UIService(new ResourcesUIAssetLoader(), UIRoot.Create());
    }

    /// <summary>
    /// Whether this frame's back-key press belongs to the screen framework: true when a page or a popup was open
    /// at the first ask of the frame (a popup takes the press and closes nothing). The answer holds for the whole frame, so the page closing on this press does
    /// not hand the same press on to the home scene's back handler, which asks the same question.
    /// </summary>
    public static bool ClaimBackKey()
    {
        if (backKeyFrame != Time.frameCount)
        {
            backKeyFrame = Time.frameCount;
            backKeyClaimed = HasActivePage || HasOpenPopup;
        }
        return backKeyClaimed;
    }

    /// <summary>Forgets the service (tests start from a clean world).</summary>
    internal static void ResetForTests()
    {
        service = null;
        backKeyFrame = -1;
        backKeyClaimed = false;
    }
}
