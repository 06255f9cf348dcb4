using Nubero.Engine.UI;

namespace Nubero.UI;

/// <summary>Sample page: a confirm and a cancel button whose clicks the presenter turns into going back.</summary>
public sealed class TemplateUI : UIView
{
    public Button? confirmButton;
    public Button? cancelButton;

    public event Action? ConfirmClicked;
    public event Action? CancelClicked;

    protected override UIPresenter CreatePresenter() => new TemplateUIPresenter();

    protected override void OnCreate()
    {
        confirmButton?.onClick.AddListener(() => ConfirmClicked?.Invoke());
        cancelButton?.onClick.AddListener(() => CancelClicked?.Invoke());
    }
}
