/*
 * Contract through which presenters and start-up code drive views by name, implemented by
 * UIService.
 */
namespace Nubero.UI;

/// <summary>Opens and closes views by name.</summary>
public interface IUIService
{
    Task<UIView> OpenAsync(string uiName, IUIArgs? args = null);

    Task<T> OpenAsync<T>(string uiName, IUIArgs? args = null) where T : UIView;

    void Close(string uiName);

    void GoBack();

    bool IsOpen(string uiName);
}
