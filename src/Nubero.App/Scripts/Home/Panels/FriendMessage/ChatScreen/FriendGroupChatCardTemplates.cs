/*
 * Builds the chat screen's friend request card, schedule card, send failure mark and poor network
 * notice as object trees in code, with no prefab behind them. Register hands the build methods to
 * Resources under path constants of FriendGroupChatPanel, and a build method makes a root without
 * a parent, fills it and returns its GameObject. Child object names are part of the contract,
 * since other code finds the parts by name: the message row, for one, searches the failure mark
 * for "RetrySendButton". Texts and positions are set at build time, and click listeners are left
 * for the code that uses the card.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The chat screen's code-built card and notice templates, named as the screen looks them up.</summary>
public static class FriendGroupChatCardTemplates
{
    /// <summary>
    /// Runs before the first scene loads, so scene code that asks for one of these paths at startup
    /// already finds its builder registered.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        // The methods themselves are passed, not their results, so registering builds no objects.
        // The keys are the panel's own constants, which keeps registration and lookup on the same
        // path.
        Resources.RegisterTemplate(FriendGroupChatPanel.FriendRequestCardResourcePath, BuildFriendRequestCard);
        Resources.RegisterTemplate(FriendGroupChatPanel.SendMessageFailTipsResourcePath, BuildSendFailTips);
        Resources.RegisterTemplate(FriendGroupChatPanel.PoorNetworkTipsResourcePath, BuildPoorNetworkTips);
        Resources.RegisterTemplate(FriendGroupChatPanel.ScheduleCardItemResourcePath, BuildScheduleCard);
    }

    /// <summary>A white rounded card of the timeline's width and a fixed height.</summary>
    static RectTransform CardRoot(string name, float height)
    {
        var root = UIStyle.Rect(name, null, new Vector2(682f, height));
        var le = root.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = 682f;
        le.preferredHeight = le.minHeight = height;
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Card;
        bg.cornerRadius = 28f;
        UIStyle.AddSoftShadow(root.gameObject, 12f, 0.08f);
        return root;
    }

    /// <summary>
    /// A request card for a chat bubble: "NAME想加你为好友", the greeting, then 拒绝 / 同意, or "已添加" once decided.
    /// </summary>
    public static GameObject BuildFriendRequestCard()
    {
        // The inner width of 421 used below is the card's 465 less a margin of 22 on both sides;
        // change these together.
        var root = UIStyle.Rect("FriendRequestCard", null, new Vector2(465f, 186f));
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = new Color(1f, 0.96f, 0.98f, 1f);
        bg.cornerRadius = 24f;
        var title = UIStyle.Label("Title", root, "Marra想加你为好友", 26f, UIStyle.Ink, new Vector2(421f, 38f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(title.rectTransform, 0f, 1f, new Vector2(22f, -18f));
        var greeting = UIStyle.Label("Greeting", root, "", 22f, UIStyle.Secondary, new Vector2(421f, 60f), TextAlignmentOptions.TopLeft);
        greeting.enableWordWrapping = true;
        HomeWidgets.At(greeting.rectTransform, 0f, 1f, new Vector2(22f, -62f));
        var row = UIStyle.Rect("ActionRow", root, new Vector2(421f, 52f));
        HomeWidgets.At(row, 0.5f, 0f, new Vector2(0f, 16f));
        var reject = UIStyle.PillButton("RejectButton", row, new Vector2(150f, 52f), "拒绝", primary: false);
        // The shift of 164 is the accept button's width of 150 plus a gap of 14, so a wider accept
        // button needs a larger shift.
        HomeWidgets.At((RectTransform)reject.transform, 1f, 0.5f, new Vector2(-164f, 0f));
        var accept = UIStyle.PillButton("AcceptButton", row, new Vector2(150f, 52f), "同意", primary: true);
        HomeWidgets.At((RectTransform)accept.transform, 1f, 0.5f, Vector2.Zero);
        accept.GetComponent<Image>()!.color = UIStyle.Pink;
        // Takes the same place and size as the accept button, so the two would overlap if shown
        // together. It starts inactive, which leaves the two buttons as the first state of the
        // card.
        var accepted = UIStyle.Rect("AcceptedState", row, new Vector2(150f, 52f));
        HomeWidgets.At(accepted, 1f, 0.5f, Vector2.Zero);
        UIStyle.Label("AcceptedText", accepted, "已添加", 24f, UIStyle.Secondary, new Vector2(150f, 52f), TextAlignmentOptions.Right, bold: true);
        accepted.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// A schedule inside a chat bubble: its name, day, time and reminder, the whole card a button that opens the
    /// schedule panel.
    /// </summary>
    public static GameObject BuildScheduleCard()
    {
        var root = UIStyle.Rect("ScheduleCardItem", null, new Vector2(465f, 139f));
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Hex(0xFFF4F7);
        bg.cornerRadius = 22f;
        var details = UIStyle.Rect(FriendGroupChatPanel.ScheduleDetailsButtonName, root, new Vector2(465f, 139f));
        // Anchors at both corners with zero offsets stretch the button over the whole card, so it
        // follows the root if that is resized, and the size passed above no longer decides.
        details.anchorMin = Vector2.Zero;
        details.anchorMax = Vector2.One;
        details.offsetMin = details.offsetMax = Vector2.Zero;
        var hit = details.gameObject.AddComponent<Image>();
        // Alpha is zero: the image shows nothing and is there to give the button a hit area and a
        // target graphic over the card's background.
        hit.color = new Color(1f, 1f, 1f, 0f);
        details.gameObject.AddComponent<Button>().targetGraphic = hit;
        var name = UIStyle.Label("NameText", root, "", 28f, UIStyle.Ink, new Vector2(420f, 40f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(name.rectTransform, 0f, 1f, new Vector2(24f, -16f));
        var day = UIStyle.Label("DayText", root, "", 22f, UIStyle.Secondary, new Vector2(260f, 32f), TextAlignmentOptions.Left);
        HomeWidgets.At(day.rectTransform, 0f, 1f, new Vector2(24f, -60f));
        var time = UIStyle.Label("TimeText", root, "", 22f, UIStyle.Pink, new Vector2(140f, 32f), TextAlignmentOptions.Left, bold: true);
        HomeWidgets.At(time.rectTransform, 0f, 1f, new Vector2(290f, -60f));
        // The labels are later siblings than the button and lie over it. With their raycasts off,
        // a tap on the text reaches the button underneath.
        foreach (var label in new[] { name, day, time }) label.raycastTarget = false;
        return root.gameObject;
    }

    /// <summary>
    /// The failure mark of a row: "ⓘ 发送失败" and a round white retry handle, as tall as fits the room the row keeps
    /// for it at the foot of its bubble.
    /// </summary>
    public static GameObject BuildSendFailTips()
    {
        // Shared by the root, the label and the retry handle. Half of it, 16, is the handle's
        // corner radius, so its ends stay fully round when the height changes.
        const float height = 32f;
        var root = UIStyle.Rect("SendMessageFailTipsItem", null, new Vector2(220f, height));
        var label = UIStyle.Label("Text", root, "ⓘ 发送失败", 22f, UIStyle.Hex(0xD68C94), new Vector2(150f, height), TextAlignmentOptions.Right);
        HomeWidgets.At(label.rectTransform, 0f, 0.5f, Vector2.Zero);
        // BindSendFailureRetryButton in the message row finds the button by this object name, so
        // renaming it leaves retry without a listener. Label and handle take 150 + 64 of the 220
        // width, which leaves 6 between them.
        var retryRt = UIStyle.Rect("RetrySendButton", root, new Vector2(64f, height));
        HomeWidgets.At(retryRt, 1f, 0.5f, Vector2.Zero);
        var disc = retryRt.gameObject.AddComponent<Image>();
        disc.color = Color.white;
        disc.cornerRadius = height / 2f;
        var retry = retryRt.gameObject.AddComponent<Button>();
        retry.targetGraphic = disc;
        var t = UIStyle.Label("Text", retryRt, "重试", 20f, UIStyle.Primary, new Vector2(64f, height), bold: true);
        // The label covers the handle, so it must let touches through to the button.
        t.raycastTarget = false;
        return root.gameObject;
    }

    /// <summary>The notice row's pill: "网络不佳…" in soft red.</summary>
    public static GameObject BuildPoorNetworkTips()
    {
        var root = UIStyle.Rect("PoorNetworkTipsItem", null, new Vector2(560f, 40f));
        var bg = root.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Hex(0xD68C94, 0.12f);
        bg.cornerRadius = 20f;
        // Raycasts are off here and on the label, so the notice takes no touches from what lies
        // behind it.
        bg.raycastTarget = false;
        var label = UIStyle.Label("Text", root, "网络不佳，消息暂时发送失败，请稍后再试", 20f, UIStyle.Hex(0xD68C94), new Vector2(540f, 40f));
        label.raycastTarget = false;
        return root.gameObject;
    }
}
