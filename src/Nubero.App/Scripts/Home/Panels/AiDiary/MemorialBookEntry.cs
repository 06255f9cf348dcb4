using Nubero.UI;

/// <summary>Opens the memorial book for the home screen's side bar and user menu, reporting null or the error text.</summary>
public static class MemorialBookEntry
{
    public static void Open(Action<string?> done) => _ = OpenAsync(done);

    static async Task OpenAsync(Action<string?> done)
    {
        string? error = null;
        try { await UIRuntime.Service.OpenAsync(MemorialBookPageView.UIName); }
        catch (Exception e) { error = e.Message; }
        done(error);
    }
}
