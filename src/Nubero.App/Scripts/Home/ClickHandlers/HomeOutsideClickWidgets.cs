using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Puts the small outside-tap components of the home widgets on their graphics. The panel framework's blocker
/// lies above all of them while a panel is open, so a tap outside an open panel closes it once, through the panel
/// manager; these take the taps the blocker lets through.
/// </summary>
public static class HomeOutsideClickWidgets
{
    public static void Place(Transform panels, ChatHistoryPanel chatHistory, GameChooseToggle gameChoose, Button chatButton)
    {
        // The chat history card: a tap on the card beside its list, or on its title, is a background tap.
        if (chatHistory.clickableRect is { } card)
        {
            var backdrop = Transparent("ChatHistoryOutsideArea", card);
            UIStyle.Stretch(backdrop.rectTransform);
            backdrop.transform.SetAsFirstSibling();
            var outside = backdrop.gameObject.AddComponent<ChatHistoryOutsideClick>();
            outside.chatHistoryPanel = chatHistory;
            outside.scrollViewRect = card.GetComponentInChildren<ScrollRect>(true)?.transform as RectTransform;
            if (card.Find("ChatHistoryTitle") is { } title) title.gameObject.AddComponent<CloseTipClick>().chatHistoryPanel = chatHistory;
        }

        // The older blocker of the game chooser, around its card.
        if (gameChoose.panelRoot is { } chooser && chooser.transform is RectTransform chooserRect)
        {
            var around = Transparent("GameChooseOutsideArea", chooserRect);
            around.rectTransform.sizeDelta = new Vector2(4000f, 4000f);
            around.transform.SetAsFirstSibling();
            var hide = around.gameObject.AddComponent<ClickOutsideToHide>();
            hide.toggle = gameChoose;
            hide.targetRect = chooserRect;
        }

        // The older schedule panel and the arrow side menu are not on this home screen: their blockers stay
        // without a widget and so never take a tap.
        var schedule = Transparent("ScheduleOutsideArea", panels);
        UIStyle.Stretch(schedule.rectTransform);
        schedule.gameObject.AddComponent<ScheduleOutsideClick>().chatHistoryPanel = chatHistory;
        var sideMenu = Transparent("SideMenuOutsideArea", panels);
        UIStyle.Stretch(sideMenu.rectTransform);
        sideMenu.gameObject.AddComponent<SideMenuOutsideClick>();

        // The round chat button takes taps on its own square.
        var shape = chatButton.gameObject.AddComponent<CustomClickArea>();
        var bounds = ((RectTransform)chatButton.transform).rect;
        shape.rectOffset = bounds.center;
        shape.rectWidth = bounds.width;
        shape.rectHeight = bounds.height;
    }

    static Image Transparent(string name, Transform parent)
    {
        var image = UIStyle.Rect(name, parent, Vector2.Zero).gameObject.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0f);
        return image;
    }
}
