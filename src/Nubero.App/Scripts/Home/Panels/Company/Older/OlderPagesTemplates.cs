/*
 * Builds four inactive pages under one parent and ties them to the work and rest pages they act
 * on. Build makes the three message pages through the generic Page helper, which creates the
 * shared mask, card, text and buttons, and then fills in the fields that differ by type. The
 * length picker has its own builder because it holds two wheel columns instead of a text. The
 * links run both ways: each page gets its work or rest page, and those two get their back and
 * completion pages in return.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The older exit and completion pages, built in code; the panel host registers them and nothing opens them.</summary>
public static class OlderPagesTemplates
{
    public sealed record Built(WorkBackPanel workBack, RestBackPanel restBack, WorkCompletePanel workComplete, WorkTimeSelectPanel workTimeSelect);

    /// <summary>
    /// Both work and rest are written to without a check, so they must exist before this runs.
    /// </summary>
    public static Built Build(Transform parent, WorkModePanel work, RestModeController rest)
    {
        var workBack = Page<WorkBackPanel>(parent, "WorkBackPanel", "WorkBack", out var bk, out var card, out var text, out var b1, out var b2, "取消", "确定");
        workBack.bkBackground = bk;
        workBack.textBkBackground = card;
        workBack.confirmText = text;
        workBack.cancelButton = b1;
        workBack.yesButton = b2;
        workBack.workModePanel = work;

        // The locals bk, card, text, b1 and b2 are reused for each page, so a page's fields must
        // be assigned before the next Page call overwrites them.
        var restBack = Page<RestBackPanel>(parent, "RestBackPanel", "RestBack", out bk, out card, out text, out b1, out b2, "取消", "确定");
        restBack.bkBackground = bk;
        restBack.confirmTextBackground = card;
        restBack.confirmText = text;
        restBack.cancelButton = b1;
        restBack.yesButton = b2;
        restBack.restModeController = rest;

        // A null left text means no cancel button is made, so that result is discarded and the
        // single button sits in the middle of the card.
        var complete = Page<WorkCompletePanel>(parent, "WorkCompletePanel", "WorkComplete", out bk, out card, out text, out _, out b2, null, "我知道了");
        complete.bkBackground = bk;
        complete.textBkBackground = card;
        complete.completeText = text;
        complete.confirmButton = b2;
        complete.workModePanel = work;
        complete.rewardImage = HomeWidgets.Picture("RewardImage", card, HomeArt.Icon("star", 0xF08A18), new Vector2(96f, 96f), new Vector2(0f, 20f));
        complete.rewardText = UIStyle.Label("RewardText", card, "", 28f, UIStyle.Accent, new Vector2(500f, 44f), bold: true, position: new Vector2(0f, -50f));
        // The back links are set last, once the pages exist; the returned record also gives the
        // caller the picker, which work does not receive here.
        work.workBackPanel = workBack;
        work.workCompletePanel = complete;
        rest.restBackPanel = restBack;
        return new Built(workBack, restBack, complete, BuildWorkTimeSelect(parent, work));
    }

    static WorkTimeSelectPanel BuildWorkTimeSelect(Transform parent, WorkModePanel work)
    {
        var root = UIStyle.Stretched("WorkTimeSelectPanel", parent);
        // The root is switched off before the component is added, so the buttons and columns are
        // in place before Awake looks for them on first activation.
        root.gameObject.SetActive(false);
        var main = UIStyle.Stretched("MainPanel", root);
        UIStyle.DimMask("Dim", main).raycastTarget = true;
        var card = UIStyle.Panel("Card", main, new Vector2(750f, 640f), UIStyle.Cream, 48f).rectTransform;
        HomeWidgets.At(card, 0.5f, 0f, new Vector2(0f, 0f));
        UIStyle.Label("Title", card, "设置时长", 36f, UIStyle.Ink, new Vector2(400f, 56f), bold: true, position: new Vector2(0f, 250f));
        // The columns are 260 wide and their positions 300 apart, which leaves a gap of 40 between
        // them.
        var hours = ScrollPickerTemplates.BuildColumn("HourColumn", card, new Vector2(260f, 330f), new Vector2(-150f, 30f));
        var minutes = ScrollPickerTemplates.BuildColumn("MinuteColumn", card, new Vector2(260f, 330f), new Vector2(150f, 30f));
        UIStyle.Label("HourUnit", card, "小时", 28f, UIStyle.Secondary, new Vector2(80f, 40f), position: new Vector2(-20f, 30f));
        UIStyle.Label("MinuteUnit", card, "分钟", 28f, UIStyle.Secondary, new Vector2(80f, 40f), position: new Vector2(290f, 30f));
        var cancel = UIStyle.PillButton("WorkTimeCancel", card, new Vector2(300f, 92f), "取消", false, new Vector2(-165f, -230f));
        var confirm = UIStyle.PillButton("WorkTimeConfirm", card, new Vector2(300f, 92f), "确定", true, new Vector2(165f, -230f));
        var panel = root.gameObject.AddComponent<WorkTimeSelectPanel>();
        // The root holds the whole page while mainPanel is the part that Show and Hide switch;
        // with panelRoot set here, Awake does not fall back to mainPanel.
        panel.panelRoot = root.gameObject;
        panel.mainPanel = main.gameObject;
        panel.hourController = hours;
        panel.minuteController = minutes;
        panel.cancelButton = cancel;
        panel.confirmButton = confirm;
        panel.workModePanel = work;
        // The panel's Initialize turns FadeOnly into a slide from the bottom over 200 units, so
        // this value is not the animation that plays after initialization.
        panel.animationType = PanelAnimationType.FadeOnly;
        panel.closeOnOutsideClick = false;
        return panel;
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
        // With two buttons the positions are 270 apart and the widths 240, leaving a gap of 30;
        // without a left one the right button moves from x 135 to 0.
        left = leftText == null ? null : UIStyle.PillButton(name + "Cancel", card, new Vector2(240f, 88f), leftText, false, new Vector2(-135f, -160f));
        right = UIStyle.PillButton(name + "Yes", card, new Vector2(240f, 88f), rightText, true, new Vector2(leftText == null ? 0f : 135f, -160f));
        var panel = root.gameObject.AddComponent<T>();
        // The key becomes the panel's name and differs from the object's name, for example
        // "WorkBack" on the object "WorkBackPanel".
        panel.panelName = key;
        panel.panelRoot = root.gameObject;
        panel.closeOnOutsideClick = false;
        panel.enableEdgeSwipeBack = false;
        return panel;
    }
}
