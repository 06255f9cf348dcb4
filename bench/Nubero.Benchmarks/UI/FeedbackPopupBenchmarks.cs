using BenchmarkDotNet.Attributes;
using Nubero.CommonUI;
using Nubero.Engine;
using Nubero.Engine.UI;
using Nubero.UI;
using UIRuntime = Nubero.UI.UIRuntime;

namespace Nubero.Benchmarks.UI;

/// <summary>
/// The cost of one feedback popup through the screen framework, from the call to the popup on screen and back:
/// "confirm": a confirm view built from its code template, opened and closed again;
/// "reward": a reward view with two rewards and the gift box, opened, revealed at once and closed by its queue;
/// "tip": the tips view re-opened while it is up (text replaced, timer restarted).
/// </summary>
[MemoryDiagnoser]
public class FeedbackPopupBenchmarks
{
    [Params("confirm", "reward", "tip")]
    public string scenario = "confirm";

    HeadlessHost? host;
    IUIService? service;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        UIRuntime.ResetForTests();
        CommonUITemplates.Register();
        service = UIRuntime.Service;
        Resources.RegisterTemplate("UI/BenchPage", () =>
        {
            var go = new GameObject("BenchPage", typeof(RectTransform), typeof(CanvasGroup));
            go.AddComponent<UIViewTemplate>();
            return go;
        });
        _ = service.OpenAsync("BenchPage");
        host.Frame(3);
        if (scenario == "tip")
        {
            CommonUIService.ShowTips("开始");
            host.Frame(2);
        }
    }

    [Benchmark]
    public void OneCycle()
    {
        switch (scenario)
        {
            case "confirm":
                CommonUIService.ShowConfirm("结束专注", "确定要结束本次专注吗？", null, null);
                host!.Frame();
                service!.Close(CommonConfirmPopupUI.UIName);
                host.Frame();
                break;
            case "reward":
            {
                var request = new RewardPopupRequest(new[] { new RewardDisplayData("HAPPY_COIN", "开心币", 20), new RewardDisplayData("DIAMOND", "钻石", 5) });
                CommonUIService.ShowRewards(request);
                host!.Frame();
                service!.Close("CommonRewardPopupUI");
                host.Frame();
                break;
            }
            default:
                CommonUIService.ShowTips("第 " + (++n % 10) + " 条提示");
                host!.Frame();
                break;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UIRuntime.ResetForTests();
        host?.Dispose();
    }
}
