/*
 * Answers the greeting click of Test2UI with a tip, subscribing in OnInitialize and unsubscribing
 * in Dispose to match.
 */
namespace Nubero.UI;

public sealed class Test2UIPresenter : UIPresenter
{
    Test2UI? test2UI;

    public override void OnInitialize()
    {
        test2UI = View as Test2UI;
        if (test2UI != null) test2UI.GreetingClicked += ShowGreeting;
    }

    public override void Dispose()
    {
        if (test2UI != null) test2UI.GreetingClicked -= ShowGreeting;
    }

    void ShowGreeting() => TipsManager.Show("你好");
}
