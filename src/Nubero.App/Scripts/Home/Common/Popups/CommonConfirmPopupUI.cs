using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>The framework's confirm view: a blocking popup that wraps the popup window.</summary>
public sealed class CommonConfirmPopupUI : UIView
{
    public const string UIName = "CommonConfirmPopupUI";

    public PopupWindowView? legacyView;

    protected override UIPresenter CreatePresenter() => new ConfirmPresenter();

    /// <summary>Shows the request with the presenter's handlers; false when the template has no popup window.</summary>
    public bool Show(ConfirmArgs args, Action onConfirm, Action onCancel)
    {
        if (legacyView == null)
        {
            Debug.LogError("[CommonConfirmPopupUI] PopupWindowView reference is not configured.");
            return false;
        }
        if (args.ShowCancel) legacyView.ShowConfirm(args.Title, args.Content, onConfirm, onCancel, args.ConfirmText, args.CancelText);
        else legacyView.ShowSingle(args.Title, args.Content, onConfirm, args.ConfirmText);
        return true;
    }
}
