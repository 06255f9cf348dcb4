namespace Nubero.UI;

/// <summary>Stands in for missing arguments, so views and presenters never see null.</summary>
public sealed class EmptyUIArgs : IUIArgs
{
    public static readonly EmptyUIArgs Instance = new();

    EmptyUIArgs() { }
}
