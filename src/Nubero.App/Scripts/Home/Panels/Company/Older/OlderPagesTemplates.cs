using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The older exit and completion pages, built in code; the panel host registers them and nothing opens them.</summary>
public static class OlderPagesTemplates
{
    public sealed record Built(WorkBackPanel workBack, RestBackPanel restBack, WorkCompletePanel workComplete);

    public static Built Build(Transform parent, WorkModePanel work, RestModeController rest)
    {
        var workBack = Page<WorkBackPanel>(parent, "WorkBackPanel", "WorkBack", out var bk, out var card, out var text, out var b1, out var b2, "取消", "确定");
        workBack.bkBackground = bk;
        workBack.textBkBackground = card;
        workBack.confirmText = text;
        workBack.cancelButton = b1;
        workBack.yesButton = b2;
        workBack.workModePanel = work;

        var restBack = Page<RestBackPanel>(parent, "RestBackPanel", "RestBack", out bk, out card, out text, out b1, out b2, "取消", "确定");
        restBack.bkBackground = bk;
        restBack.confirmTextBackground = card;
        restBack.confirmText = text;
        restBack.cancelButton = b1;
        restBack.yesButton = b2;
        restBack.restModeController = rest;

        var complete = Page<WorkCompletePanel>(parent, "WorkCompletePanel", "WorkComplete", out bk, out card, out text, out _, out b2, null, "我知道了");
        complete.bkBackground = bk;
        complete.textBkBackground = card;
        complete.completeText = text;
        complete.confirmButton = b2;
        complete.workModePanel = work;
        complete.rewardImage = HomeWidgets.Picture("RewardImage", card, HomeArt.Icon("star", 0xF08A18), new Vector2(96f, 96f), new Vector2(0f, 20f));
        complete.rewardText = UIStyle.Label("RewardText", card, "", 28f, UIStyle.Accent, new Vector2(500f, 44f), bold: true, position: new Vector2(0f, -50f));
        return new Built(workBack, restBack, complete);
    }

    static T Page<T>(Transform parent, string name, string key, out RectTransform background, out RectTransform card, out RichText text,
        out Button? left, out Button right, string? leftText, string rightText) where T : CompanionshipLayeredPanel
    {
        var root = UIStyle.Stretched(name, parent);
        root.gameObject.SetActive(false);
        background = UIStyle.DimMask("BkBackground", root).rectTransform;
        background.GetComponent<Image>()!.raycastTarget = true;
        card = UIStyle.Panel("TextBkBackground", root, new Vector2(620f, 460f), UIStyle.Cream, 40f).rectTransform;
        text = UIStyle.Label("Text", card, "", 30f, UIStyle.Ink, new Vector2(540f, 180f), position: new Vector2(0f, 100f));
        left = leftText == null ? null : UIStyle.PillButton(name + "Cancel", card, new Vector2(240f, 88f), leftText, false, new Vector2(-135f, -160f));
        right = UIStyle.PillButton(name + "Yes", card, new Vector2(240f, 88f), rightText, true, new Vector2(leftText == null ? 0f : 135f, -160f));
        var panel = root.gameObject.AddComponent<T>();
        panel.panelName = key;
        panel.panelRoot = root.gameObject;
        panel.closeOnOutsideClick = false;
        panel.enableEdgeSwipeBack = false;
        return panel;
    }
}
