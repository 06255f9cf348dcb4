using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The conversation list's page: a cream full screen with its header; the chat screen opens above it.</summary>
public static class FriendMessageTemplate
{
    public const string EmptyText = "暂无会话";

    public static FriendMessagePanel Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("FriendMessagePanel", parent);
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        root.gameObject.AddComponent<CanvasGroup>();
        var header = UIStyle.Rect("Header", root, new Vector2(0f, FriendGroupChatTemplates.HeaderHeight));
        header.anchorMin = new Vector2(0f, 1f);
        header.anchorMax = new Vector2(1f, 1f);
        header.pivot = new Vector2(0.5f, 1f);
        header.gameObject.AddComponent<Image>().color = UIStyle.Card;
        UIStyle.AddSoftShadow(header.gameObject, 16f, 0.08f);
        var title = UIStyle.Label("TitleText", header, "消息", 34f, UIStyle.Ink, new Vector2(460f, 60f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 0f, new Vector2(0f, 40f));
        var backRt = UIStyle.Rect("MessageListBackButton", header, new Vector2(88f, 88f));
        backRt.anchorMin = backRt.anchorMax = backRt.pivot = Vector2.Zero;
        backRt.anchoredPosition = new Vector2(36f, 20f);
        var disc = backRt.gameObject.AddComponent<Image>();
        disc.color = UIStyle.Cream;
        disc.cornerRadius = 44f;
        var icon = HomeWidgets.Picture("Icon", backRt, HomeArt.Icon("arrow"), new Vector2(52f, 52f));
        icon.rectTransform.localScale = new Vector3(-1f, 1f, 1f);
        var back = backRt.gameObject.AddComponent<Button>();
        back.targetGraphic = disc;
        UIStyle.Label("EmptyText", root, EmptyText, 28f, UIStyle.Secondary, new Vector2(600f, 60f));

        var panel = root.gameObject.AddComponent<FriendMessagePanel>();
        panel.panelName = "FriendMessagePanel";
        panel.panelRoot = root.gameObject;
        panel.animationType = PanelAnimationType.SlideFromRight;
        panel.tweenDuration = 0.3f;
        panel.hideBottomUIOnShow = true;
        panel.clickableRect = root;
        panel.chatPanelParent = parent;
        back.onClick.AddListener(() =>
        {
            if (UIPanelManager.Instance.IsPanelOpen("FriendMessage")) UIPanelManager.Instance.HidePanel("FriendMessage");
            else panel.Hide();
        });
        return panel;
    }
}
