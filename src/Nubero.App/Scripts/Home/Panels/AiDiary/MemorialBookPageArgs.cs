using Nubero.UI;

/// <summary>Opens the memorial book on a tab and, for the diary, a day (its date part only).</summary>
public sealed class MemorialBookPageArgs : IUIArgs
{
    public MemorialBookPageArgs(DateTime? initialDate, MemorialBookTab initialTab)
    {
        InitialDate = initialDate?.Date;
        InitialTab = initialTab;
    }

    public DateTime? InitialDate { get; }
    public MemorialBookTab InitialTab { get; }
}
