namespace Nubero.UI;

/// <summary>The process-wide screen service, made on first use, and what the feedback services ask of it.</summary>
public static class UIRuntime
{
    static UIRuntime() => EngineRuntime.OnReset(ResetForTests);

    static IUIService? service;

    /// <summary>The service, created with its root canvas on first use.</summary>
    public static IUIService Service => service ??= CreateService();

    /// <summary>A page is open. Never creates the service.</summary>
    public static bool HasActivePage => service is UIService s && s.HasActivePage;

    /// <summary>A view other than a non-blocking system view is open. Never creates the service.</summary>
    public static bool HasActiveUI => service is UIService s && s.HasActiveUI;

    public static IUIService CreateService() => new UIService(new ResourcesUIAssetLoader(), UIRoot.Create());

    /// <summary>Forgets the service (tests start from a clean world).</summary>
    internal static void ResetForTests()
    {
        service = null;
    }
}
