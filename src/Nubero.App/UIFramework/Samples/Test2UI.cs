using Nubero.Engine.UI;

namespace Nubero.UI;

/// <summary>Sample view: one button that greets through a tip.</summary>
public sealed class Test2UI : UIView
{
    public Button? greetingButton;

    public event Action? GreetingClicked;

    protected override UIPresenter CreatePresenter() => new Test2UIPresenter();

    protected override void OnCreate() => greetingButton?.onClick.AddListener(() => GreetingClicked?.Invoke());
}
