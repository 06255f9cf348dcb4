namespace Nubero.UI;

/// <summary>Marks the argument record a view is opened with.</summary>
public interface IUIArgs
{
}
