namespace Nubero.UI;

/// <summary>Opens the internal-server watermark at every app start, which also brings up the screen framework.</summary>
public static class TestServerWatermarkBootstrap
{
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void Open() => _ = OpenAsync();

    internal static async Task OpenAsync()
    {
        try { await UIRuntime.Service.OpenAsync(TestServerWatermarkView.UIName); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
