namespace Nubero.UI;

/// <summary>The empty starting point of a new view.</summary>
public sealed class UIViewTemplate : UIView
{
    protected override UIPresenter CreatePresenter() => new UIViewTemplatePresenter();
}
