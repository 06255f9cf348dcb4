using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>Hands the tip of each open to the tips view.</summary>
public sealed class CommonTipsPresenter : UIPresenter
{
    public override void OnOpen(IUIArgs args)
    {
        var tip = args as TipsArgs ?? new TipsArgs("");
        (View as CommonTipsUI)?.Show(tip);
    }
}
