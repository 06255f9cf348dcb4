using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Our templates for the panels over the city map, in the app's look: the photo check-in (rounded photo frame with
/// corner marks, shutter, preview card) and the story reading panel (chapter card, three choices, reward card).
/// </summary>
public static class CheckinTemplates
{
    public static AMapCheckInPanel BuildCheckInPanel(RectTransform parent)
    {
        var root = UIStyle.Stretched("AMapCheckInPanel", parent);
        root.gameObject.SetActive(false);
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = UIStyle.Dim;
        var card = UIStyle.Panel("Card", root, new Vector2(660f, 1180f), UIStyle.Cream, 40f);
        // At the top, so that the reward card at the bottom leaves its photo, summary and 取消 in view.
        HomeWidgets.At(card.rectTransform, 0.5f, 1f, new Vector2(0f, -32f));
        // The panel is the card with its parts; what shows and hides is the dimmed layer around it.
        var panel = card.gameObject.AddComponent<AMapCheckInPanel>();
        panel.panelRoot = root.gameObject;
        var c = card.rectTransform;
        panel.titleRtxText = UIStyle.Label("Title", c, panel.readyTitle, 36f, UIStyle.Ink, new Vector2(560f, 56f), bold: true);
        HomeWidgets.At(panel.titleRtxText.rectTransform, 0.5f, 1f, new Vector2(0f, -50f));

        var ready = UIStyle.Rect("ReadyState", c, new Vector2(600f, 50f));
        HomeWidgets.At(ready, 0.5f, 1f, new Vector2(0f, -108f));
        panel.readyStateRoot = ready.gameObject;
        panel.spotNameText = UIStyle.Label("SpotName", ready, "", 28f, UIStyle.Primary, new Vector2(560f, 44f), bold: true);

        // The photo frame; the panel lays its rounded clip (live view or photo) over it, and the corner marks go on top.
        var frame = UIStyle.Panel(AMapCheckInPanel.PhotoFrameName, c, new Vector2(548f, 730f), Color.white, 28f);
        frame.rectTransform.anchoredPosition = new Vector2(0f, 75f);
        var live = UIStyle.Rect("PreviewRawImage", c, new Vector2(518f, 690f));
        panel.previewRawImage = live.gameObject.AddComponent<RawImage>();
        // The live view shows only while the camera starts or runs.
        live.gameObject.SetActive(false);
        var photo = UIStyle.Rect("PreviewImage", c, new Vector2(518f, 690f));
        panel.previewImage = photo.gameObject.AddComponent<Image>();
        // The caption the panel pins to the photo's lower left: the date over "@name".
        var tool = UIStyle.Rect("Tool", c, new Vector2(240f, 84f));
        panel.photoInfoRoot = tool.gameObject;
        panel.photoDateText = UIStyle.Label("Text (Rtx) (2)", tool, "", 30f, Color.white, new Vector2(220f, 40f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(panel.photoDateText.rectTransform, 0f, 1f, new Vector2(10f, 0f));
        panel.photoUserNameText = UIStyle.Label("Text (Rtx) (3)", tool, "", 24f, Color.white, new Vector2(220f, 36f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(panel.photoUserNameText.rectTransform, 0f, 0f, new Vector2(10f, 4f));

        var completed = UIStyle.Rect("CompletedState", c, new Vector2(600f, 80f));
        // Clear of the photo frame above (its bottom is 310 up) and of the buttons below.
        HomeWidgets.At(completed, 0.5f, 0f, new Vector2(0f, 196f));
        panel.completedStateRoot = completed.gameObject;
        var summaryCard = UIStyle.Panel("Image (6)", completed, new Vector2(560f, 72f), Color.white, 36f);
        // The card is what shows and hides with the summary, so its line is never switched off on its own.
        panel.completedSummaryRoot = summaryCard.gameObject;
        panel.completedSummaryText = UIStyle.Label("Summary", summaryCard.rectTransform, "", 28f, UIStyle.Ink, new Vector2(540f, 60f), bold: true);

        panel.captureButton = UIStyle.PillButton("CaptureButton", c, new Vector2(150f, 150f), "拍", true);
        // The shutter, 取消 and 确认打卡 share one centre line, 104 up.
        HomeWidgets.At((RectTransform)panel.captureButton.transform, 0.5f, 0f, new Vector2(0f, 29f));
        ((Image)panel.captureButton.targetGraphic!).color = UIStyle.Accent;
        panel.cancelButton = UIStyle.PillButton("CancelButton", c, new Vector2(180f, 80f), "取消", false);
        HomeWidgets.At((RectTransform)panel.cancelButton.transform, 0f, 0f, new Vector2(40f, 64f));
        // Part of the ready look, so the completed state hides it with that look; it stays on the card's bottom right
        // (40 in, 60 up), clear of the shutter beside it. Its two faces tell a usable button from one that waits for a
        // photo.
        panel.completeButton = UIStyle.PillButton("CompleteButton", ready, new Vector2(200f, 88f), "确认打卡", true);
        HomeWidgets.At((RectTransform)panel.completeButton.transform, 1f, 0f, new Vector2(-10f, -962f));
        var face = (Image)panel.completeButton.targetGraphic!;
        face.color = Color.white;
        face.sprite = panel.completeButtonNormalSprite = PlainSprite("checkin_complete_on", 0x6A4E3A);
        panel.completeButtonDisabledSprite = PlainSprite("checkin_complete_off", 0xBDB5AD);
        panel.albumButton = UIStyle.PillButton("AlbumButton", c, new Vector2(180f, 72f), "相册选图", false);
        HomeWidgets.At((RectTransform)panel.albumButton.transform, 0f, 0f, new Vector2(40f, 160f));
        panel.albumButton.gameObject.SetActive(false);
        // Last in the card, so that the clip the panel lays over the frame leaves them on top.
        var marks = UIStyle.Rect("FrameMarks", c, new Vector2(548f, 730f), new Vector2(0f, 75f));
        foreach (var (ax, ay, rot) in new[] { (0f, 1f, 0f), (1f, 1f, -90f), (1f, 0f, 180f), (0f, 0f, 90f) })
        {
            var corner = UIStyle.Rect("Corner", marks, new Vector2(44f, 44f));
            HomeWidgets.At(corner, ax, ay, Vector2.Zero);
            // Turned about its own centre, so each mark stays in its corner, 26 in from the frame's edges.
            corner.pivot = new Vector2(0.5f, 0.5f);
            corner.anchoredPosition = new Vector2(ax == 0 ? 48f : -48f, ay == 0 ? 48f : -48f);
            corner.localEulerAngles = new Vector3(0, 0, rot);
            var h = UIStyle.Rect("H", corner, new Vector2(44f, 8f), new Vector2(0f, 18f));
            var v = UIStyle.Rect("V", corner, new Vector2(8f, 44f), new Vector2(-18f, 0f));
            foreach (var part in new[] { h, v })
            {
                var img = part.gameObject.AddComponent<Image>();
                img.color = UIStyle.Accent;
                img.cornerRadius = 4f;
                img.raycastTarget = false;
            }
        }
        // The shorter reward card, under the success card.
        panel.rewardToolTip = BuildRewardTooltip(root, 392f, 22f, 102f, 160f, 20f);
        HomeWidgets.At((RectTransform)panel.rewardToolTip.transform, 0.5f, 0f, new Vector2(0f, 16f));
        return panel;
    }

    static Sprite PlainSprite(string name, uint rgb) => SpriteFactory.GetOrCreate(name, 8, 8, c => c.Clear(Nubero.Engine.Drawing.Rgba.FromRgb(rgb)));

    public static RewardToolTip BuildRewardTooltip(RectTransform parent) => BuildRewardTooltip(parent, 520f, 54f, 150f, 170f, 60f);

    /// <summary>The reward card of the given height: its title's and its rewards' tops, the slots' height and the buttons' bottom.</summary>
    static RewardToolTip BuildRewardTooltip(RectTransform parent, float height, float titleTop, float rewardsTop, float slotHeight, float buttonsBottom)
    {
        var card = UIStyle.Panel("RewardTooltip", parent, new Vector2(600f, height), Color.white, 36f);
        var tip = card.gameObject.AddComponent<RewardToolTip>();
        var c = card.rectTransform;
        tip.titleText = UIStyle.Label("Title", c, "", 36f, UIStyle.Ink, new Vector2(520f, 56f), bold: true);
        HomeWidgets.At(tip.titleText.rectTransform, 0.5f, 1f, new Vector2(0f, -titleTop));
        var rewards = UIStyle.Rect("Rewards", c, new Vector2(540f, slotHeight));
        HomeWidgets.At(rewards, 0.5f, 1f, new Vector2(0f, -rewardsTop));
        for (int i = 0; i < RewardToolTip.SlotCount; i++)
        {
            // The card shows a coin in its middle slot; the other two wait for rewards.
            var slot = UIStyle.Panel($"Reward{i + 1}", rewards, new Vector2(160f, slotHeight), UIStyle.Cream, 24f);
            slot.rectTransform.anchoredPosition = new Vector2((i - 1) * 180f, 0f);
            HomeWidgets.Picture("Icon", slot.rectTransform, RewardIconArt.Coin(), new Vector2(72f, 72f), new Vector2(0f, 30f)).raycastTarget = false;
            var name = UIStyle.Label("Name", slot.rectTransform, "幸福币", 22f, UIStyle.Ink, new Vector2(150f, 32f), bold: true);
            name.rectTransform.anchoredPosition = new Vector2(0f, -28f);
            var amount = UIStyle.Label("Amount", slot.rectTransform, "×10", 22f, UIStyle.Primary, new Vector2(150f, 32f), bold: true);
            amount.rectTransform.anchoredPosition = new Vector2(0f, -60f);
            slot.gameObject.SetActive(i == 1);
        }
        tip.viewBagButton = UIStyle.PillButton("RewardViewBagButton", c, new Vector2(250f, 84f), "", false);
        HomeWidgets.At((RectTransform)tip.viewBagButton.transform, 0.5f, 0f, new Vector2(-135f, buttonsBottom));
        tip.viewBagButtonText = tip.viewBagButton.GetComponentInChildren<RichText>(true);
        tip.continueButton = UIStyle.PillButton("RewardContinueButton", c, new Vector2(250f, 84f), "", true);
        HomeWidgets.At((RectTransform)tip.continueButton.transform, 0.5f, 0f, new Vector2(135f, buttonsBottom));
        tip.continueButtonText = tip.continueButton.GetComponentInChildren<RichText>(true);
        card.gameObject.SetActive(false);
        return tip;
    }

    public static MapInteractionPanel BuildStoryPanel(RectTransform parent)
    {
        var root = UIStyle.Stretched("MapInteractionPanel", parent);
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = UIStyle.Dim;
        var card = UIStyle.Panel("StoryCard", root, new Vector2(680f, 1100f), UIStyle.Cream, 40f);
        var c = card.rectTransform;
        var panel = root.gameObject.AddComponent<MapInteractionPanel>();
        panel.backButton = BackButton.Build("BackButton", c, new Vector2(30f, -24f));
        panel.titleText = UIStyle.Label("Title", c, "", 34f, UIStyle.Ink, new Vector2(440f, 56f), bold: true);
        HomeWidgets.At(panel.titleText.rectTransform, 0.5f, 1f, new Vector2(0f, -34f));
        var page = UIStyle.Panel("Page", c, new Vector2(620f, 600f), Color.white, 28f);
        HomeWidgets.At(page.rectTransform, 0.5f, 1f, new Vector2(0f, -120f));
        panel.contentText = UIStyle.Label("Content", page.rectTransform, "", 30f, UIStyle.Ink, new Vector2(560f, 540f), TextAlignmentOptions.TopLeft);
        panel.continueButton = UIStyle.PillButton("StoryContinueButton", c, new Vector2(260f, 80f), "继续 ›", true);
        // Below the page (its bottom is 380 up), not touching it.
        HomeWidgets.At((RectTransform)panel.continueButton.transform, 1f, 0f, new Vector2(-40f, 250f));
        // The choices stand in the page card, where the page text was: showing them hides that text.
        var options = UIStyle.Rect("OptionPanel", c, new Vector2(560f, 284f));
        HomeWidgets.At(options, 0.5f, 1f, new Vector2(0f, -278f));
        var interaction = options.gameObject.AddComponent<InteractionPanel>();
        for (int i = 0; i < InteractionPanel.SlotCount; i++)
        {
            var b = UIStyle.PillButton($"Option{i + 1}", options, new Vector2(560f, 84f), "", i == 0);
            HomeWidgets.At((RectTransform)b.transform, 0.5f, 1f, new Vector2(0f, -i * 100f));
        }
        panel.interactionPanel = interaction;
        panel.rewardToolTip = BuildRewardTooltip(root);
        return panel;
    }
}
