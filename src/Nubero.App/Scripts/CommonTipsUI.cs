using System.Collections;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>The framework's tips view: fades its tip in, holds it 1.3 s of real time, fades it out and closes.</summary>
public sealed class CommonTipsUI : UIView
{
    public CommonTipItem? tipItem;
    Coroutine? closeRoutine;

    protected override UIPresenter CreatePresenter() => new CommonTipsPresenter();

    public void Show(TipsArgs args)
    {
        var group = tipItem != null ? tipItem.Group : null;
        if (tipItem == null || tipItem.tipText == null || group == null)
        {
            Debug.LogError("[CommonTipsUI] CommonTipItem 引用未配置。");
            return;
        }
        tipItem.tipText.text = args.Message;
        if (args.YOverride is float y && group.transform is RectTransform rt)
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);

        if (closeRoutine != null) StopCoroutine(closeRoutine);
        closeRoutine = null;
        Tween.Kill(group);
        group.alpha = 0f;
        var fadeIn = Tween.To(() => group.alpha, v => group.alpha = v, 1f, 0.3f, group).SetUpdate(true);
        closeRoutine = StartCoroutine(CloseLater(group, fadeIn));
    }

    // Held 1.3 s once fully shown: about 1.9 s from the open to the close.
    IEnumerator CloseLater(CanvasGroup group, Tween fadeIn)
    {
        yield return fadeIn.WaitForKill();
        yield return new WaitForSecondsRealtime(1.3f);
        var fade = Tween.To(() => group.alpha, v => group.alpha = v, 0f, 0.3f, group).SetUpdate(true);
        yield return fade.WaitForCompletion();
        closeRoutine = null;
        UIRuntime.Service.Close("CommonTipsUI");
    }
}
