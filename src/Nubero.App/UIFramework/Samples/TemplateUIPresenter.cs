/*
 * Turns both button events of TemplateUI into the same GoBack call, so confirming and cancelling
 * leave alike; Dispose undoes the subscriptions made in OnInitialize.
 */
namespace Nubero.UI;

public sealed class TemplateUIPresenter : UIPresenter
{
    TemplateUI? templateUI;

    public override void OnInitialize()
    {
        templateUI = View as TemplateUI;
        if (templateUI == null) return;
        templateUI.ConfirmClicked += ClosePage;
        templateUI.CancelClicked += ClosePage;
    }

    public override void Dispose()
    {
        if (templateUI == null) return;
        templateUI.ConfirmClicked -= ClosePage;
        templateUI.CancelClicked -= ClosePage;
    }

    void ClosePage() => UIService.GoBack();
}
