/*
 * Connects the poster popup to the UI service: opening hands the arguments to the view, as null if
 * their type differs, and the view's close event closes the popup by name until Dispose
 * unsubscribes.
 */
using Nubero.UI;

/// <summary>Hands the poster its arguments and closes it.</summary>
public sealed class AiDiarySharePreviewPresenter : UIPresenter
{
    readonly AiDiarySharePreviewPopupView view;

    public AiDiarySharePreviewPresenter(AiDiarySharePreviewPopupView view) => this.view = view;

    public override void OnInitialize() => view.CloseClicked += Close;

    public override void OnOpen(IUIArgs args) => view.SetData(args as AiDiarySharePreviewArgs);

    public override void Dispose() => view.CloseClicked -= Close;

    public void Close() => UIService.Close(AiDiarySharePreviewPopupView.UIName);
}
