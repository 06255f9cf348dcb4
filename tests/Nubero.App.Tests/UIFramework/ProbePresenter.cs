/*
 * Appends a string for each lifecycle call to a list shared with the ProbeView that made it, so
 * the order of calls can still be read after the presenter is disposed.
 */
using Nubero.UI;

namespace Nubero.App.Tests.UIFramework;

internal sealed class ProbePresenter : UIPresenter
{
    readonly List<string> events;

    public ProbePresenter(List<string> events) => this.events = events;

    public IUIArgs? lastArgs;

    public override void OnInitialize() => events.Add("init");

    public override void OnOpen(IUIArgs args)
    {
        lastArgs = args;
        events.Add("open:" + (args is ProbeArgs p ? p.tag : "empty"));
    }

    public override void OnClose() => events.Add("close");

    public override void Dispose() => events.Add("dispose");
}
