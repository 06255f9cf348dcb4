namespace Nubero.Platform.Analytics;

/// <summary>The SDK in use: the desktop one unless a test or the program installs another.</summary>
public static class AnalyticsSdk
{
    static IAnalyticsSdk? current;

    public static IAnalyticsSdk Current
    {
        get => current ??= new DesktopAnalyticsSdk();
        set => current = value;
    }
}
