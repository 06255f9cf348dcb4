/*
 * Builds two home menus entirely in code, each as a tree of UI objects under the given parent with
 * a controller component on its top object. BuildLeftSidebar makes the card with the profile
 * header and entries and returns a LeftSidebarPanel, while BuildSideMenu makes the edge button and
 * work list card and returns a SideMenuPanel driving a SimpleSideMenu. Every entry reports its
 * string key through onEntry, so the caller decides what a key opens. Objects are created first
 * and handed to the controllers afterwards, and that order matters because the controllers'
 * startup code and listeners use those references.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Builds the home left side bar and the edge side menu with its work list.</summary>
public static class SideMenuTemplates
{
    /// <summary>The left side bar: a dimming layer and the sliding card with the user's header and entries.</summary>
    public static LeftSidebarPanel BuildLeftSidebar(Transform parent, Action<string> onEntry)
    {
        var root = UIStyle.Stretched("LeftSidebarPanel", parent);
        // The tree stays inactive while it is assembled, so LeftSidebarPanel.Awake waits until the
        // activation at the end. Awake reads sidebar, sidebarGroup and dimLayer, and it is what
        // connects the dimming layer's tap to Hide; run earlier, it would find them null and skip
        // that.
        root.gameObject.SetActive(false);
        var dim = UIStyle.DimMask("SidebarDim", root);
        dim.color = new Color(0.25f, 0.18f, 0.16f, 0.35f);

        var bar = UIStyle.Panel("Sidebar", root, new Vector2(560f, 0f), UIStyle.Cream, 48f);
        var rt = bar.rectTransform;
        // Anchored along the parent's left edge over its full height. With that stretch, a
        // sizeDelta of (600, 0) means 600 wide and exactly as tall as the parent, and the left
        // pivot makes anchoredPosition.x the position of the card's left side.
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(600f, 0f);
        var group = rt.gameObject.AddComponent<CanvasGroup>();

        var head = UIStyle.Panel("ProfileHeader", rt, new Vector2(480f, 220f), Color.white, 36f);
        HomeWidgets.At(head.rectTransform, 0f, 1f, new Vector2(80f, -110f));
        var avatar = UIStyle.Rect("Avatar", head.rectTransform, new Vector2(128f, 128f));
        HomeWidgets.At(avatar, 0f, 0.5f, new Vector2(32f, 0f));
        var avatarImage = avatar.gameObject.AddComponent<Image>();
        avatarImage.sprite = HomeArt.DefaultAvatar();
        avatarImage.cornerRadius = 64f;
        var nick = UIStyle.OneLine(UIStyle.Label("Nickname", head.rectTransform, "", 34f, UIStyle.Ink, new Vector2(280f, 50f), TextAlignmentOptions.Left, true));
        HomeWidgets.At(nick.rectTransform, 0f, 0.5f, new Vector2(184f, 26f));
        var uid = UIStyle.Label("Uid", head.rectTransform, "", 24f, UIStyle.Secondary, new Vector2(280f, 36f), TextAlignmentOptions.Left);
        HomeWidgets.At(uid.rectTransform, 0f, 0.5f, new Vector2(184f, -28f));

        var entries = new (string key, string icon, string text)[]
        {
            ("profile", "person", "个人资料"), ("favorites", "star", "收藏册"), ("flea", "task", "跳蚤市场"), ("book", "book", "纪念册"),
            ("schedule", "calendar", "我的日程"), ("company", "rest", "陪伴"), ("map", "map", "城市地图"), ("settings", "settings", "设置"),
        };
        // The entries hang from the top in one holder, which the fitter shrinks on a short window.
        var list = UIStyle.Rect("Entries", rt, new Vector2(480f, entries.Length * 124f - 20f));
        HomeWidgets.At(list, 0f, 1f, new Vector2(80f, -380f));
        for (int i = 0; i < entries.Length; i++)
        {
            var (key, icon, text) = entries[i];
            var row = UIStyle.Panel("Entry_" + key, list, new Vector2(480f, 104f), Color.white, 28f, shadow: false);
            // Each row is 104 high and starts 124 below the one before, which leaves gaps of 20;
            // row 7 starts at -868.
            HomeWidgets.At(row.rectTransform, 0f, 1f, new Vector2(0f, -i * 124f));
            var badge = UIStyle.Panel("Badge", row.rectTransform, new Vector2(68f, 68f), UIStyle.Hex(0xFFEBD6), 34f, shadow: false);
            HomeWidgets.At(badge.rectTransform, 0f, 0.5f, new Vector2(24f, 0f));
            HomeWidgets.Picture("Icon", badge.rectTransform, HomeArt.Icon(icon), new Vector2(44f, 44f));
            var label = UIStyle.Label("Text", row.rectTransform, text, 30f, UIStyle.Ink, new Vector2(300f, 44f), TextAlignmentOptions.Left, true);
            HomeWidgets.At(label.rectTransform, 0f, 0.5f, new Vector2(116f, 0f));
            HomeWidgets.Picture("Arrow", row.rectTransform, HomeArt.Icon("arrow", 0xC9B8A8), new Vector2(36f, 36f), new Vector2(200f, 0f));
            var button = row.gameObject.AddComponent<Button>();
            button.targetGraphic = row;
            // The key is declared inside the loop body, so each listener captures its own value
            // and not that of the last row.
            button.onClick.AddListener(() => onEntry(key));
        }

        var footer = UIStyle.Label("Footer", rt, "Nubero · 每一天都有人陪", 24f, UIStyle.Secondary, new Vector2(480f, 36f));
        HomeWidgets.At(footer.rectTransform, 0f, 0f, new Vector2(80f, 90f));
        var pals = UIStyle.Rect("FooterMascots", rt, new Vector2(220f, 100f));
        HomeWidgets.At(pals, 0f, 0f, new Vector2(210f, 149f));
        HomeWidgets.Picture("Tuvel", pals, Avatar.MascotFace(CharacterDatabase.TuvelId)!, new Vector2(100f, 100f), new Vector2(-54f, 0f));
        HomeWidgets.Picture("Marra", pals, Avatar.MascotFace(CharacterDatabase.MarraId)!, new Vector2(100f, 100f), new Vector2(54f, 0f));
        // Added while the tree is inactive, so its three references are set before its OnEnable
        // does the first fit.
        var fitter = rt.gameObject.AddComponent<SidebarEntriesFitter>();
        (fitter.entries, fitter.mascots, fitter.footer) = (list, pals, footer.rectTransform);

        var panel = root.gameObject.AddComponent<LeftSidebarPanel>();
        panel.sidebar = rt;
        panel.sidebarGroup = group;
        panel.dimLayer = dim.gameObject;
        panel.avatarImage = avatarImage;
        panel.localAvatarSprite = HomeArt.DefaultAvatar();
        panel.nicknameText = nick;
        panel.uidText = uid;
        // The left 48 units of the 600 wide card stay off screen, leaving 552 visible; the
        // children's x of 80 therefore lies 32 from the screen edge. Hidden at -660, the card's
        // right side is 60 units beyond that edge.
        panel.shownPosition = new Vector2(-48f, 0f);
        panel.hiddenPosition = new Vector2(-660f, 0f);
        rt.anchoredPosition = panel.hiddenPosition;
        // Activation lets Awake run with all references in place; it puts the bar at
        // hiddenPosition and switches the dimming layer off.
        root.gameObject.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Measured from the right edge at half height. It serves both as the card's layout position
    /// and as the end of its opening slide, so the two cannot drift apart.
    /// </summary>
    public static readonly Vector2 SideMenuShownPosition = new(-164f, -190f);

    /// <summary>The side menu on the right edge: a show button and the card with the work list.</summary>
    public static SideMenuPanel BuildSideMenu(Transform parent, Action<string> onEntry)
    {
        var host = UIStyle.Stretched("sideMenuPanel", parent);
        // A tap beside the open menu closes it.
        var catcher = UIStyle.Stretched("SideMenuCatcher", host);
        // The almost transparent image gives the button a surface that receives taps without
        // visibly dimming the home screen.
        catcher.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.001f);
        var catcherButton = catcher.gameObject.AddComponent<Button>();
        catcherButton.transition = Selectable.Transition.None;
        catcher.gameObject.SetActive(false);

        var show = UIStyle.Panel("ShowSideMenuBtn", host, new Vector2(64f, 150f), new Color(1f, 1f, 1f, 0.94f), 32f);
        // A positive x from the right edge pushes part of the tab off screen, and the arrow's
        // offset of -10 moves it back towards the visible part. The y of -190 is the card's own,
        // so the tab and card share one height.
        HomeWidgets.At(show.rectTransform, 1f, 0.5f, new Vector2(24f, -190f));
        var arrow = HomeWidgets.Picture("Arrow", show.rectTransform, HomeArt.Icon("arrow"), new Vector2(40f, 40f), new Vector2(-10f, 0f));
        // A negative x scale mirrors the arrow picture horizontally.
        arrow.rectTransform.localScale = new Vector3(-1f, 1f, 1f);
        var showButton = show.gameObject.AddComponent<Button>();
        showButton.targetGraphic = show;

        // Open, the card stands beside the home's right column (which ends 148 units from the edge), so it covers
        // none of its buttons (地图, the envelope, the list button) and none of its labels.
        var menu = UIStyle.Panel("SideMenu", host, new Vector2(220f, 560f), Color.white, 36f);
        HomeWidgets.At(menu.rectTransform, 1f, 0.5f, SideMenuShownPosition);
        var work = UIStyle.Rect("WorkList", menu.rectTransform, new Vector2(220f, 560f));
        var workGroup = work.gameObject.AddComponent<CanvasGroup>();
        // The buttons are kept with their keys because their listeners need the panel, which is
        // created further down.
        var entries = new List<(Button button, string key)>();
        var items = new (string key, string icon, string text)[] { ("work", "work", "专注"), ("rest", "rest", "休息"), ("schedule", "calendar", "日程"), ("message", "chat", "消息") };
        for (int i = 0; i < items.Length; i++)
        {
            var (key, icon, text) = items[i];
            var b = HomeWidgets.IconButton("Work_" + key, work, icon, text, 88f);
            ((RectTransform)b.transform).anchoredPosition = new Vector2(0f, 200f - i * 132f);
            if (b.targetGraphic is Image disc) disc.color = UIStyle.Hex(0xFFF1E2); // cream discs on the white card
            entries.Add((b, key));
        }

        var simple = menu.gameObject.AddComponent<SimpleSideMenu>();
        simple.menuRect = menu.rectTransform;
        simple.workList = workGroup;
        simple.shownPosition = SideMenuShownPosition;
        // The card is 220 wide, so at 280 from the right edge even its left side is at least 60
        // units off screen.
        simple.hiddenPosition = new Vector2(280f, -190f);
        // Position and alpha must match the closed state that SimpleSideMenu starts in, or the
        // first opening would begin from a visible card.
        menu.rectTransform.anchoredPosition = simple.hiddenPosition;
        workGroup.alpha = 0f;

        var panel = host.gameObject.AddComponent<SideMenuPanel>();
        panel.panelName = "SideMenuPanel";
        // The root is the tap catcher and not the host, because the host also holds the show
        // button, which must remain visible while the panel is closed.
        panel.panelRoot = catcher.gameObject;
        // The panel's own animation is off since SimpleSideMenu already moves the card.
        panel.animationType = PanelAnimationType.None;
        panel.isSideMenu = true;
        panel.closeOthersOnShow = false;
        panel.sideMenu = menu.gameObject;
        panel.showButton = show.gameObject;
        panel.workList = work.gameObject;
        panel.menu = simple;
        panel.clickableRect = menu.rectTransform;
        showButton.onClick.AddListener(panel.Show);
        catcherButton.onClick.AddListener(panel.Hide);
        // A chosen entry puts the menu away, so that its tap catcher does not take the first tap after that screen.
        foreach (var (button, key) in entries)
            button.onClick.AddListener(() =>
            {
                // Hiding first also means the menu is already closing if the callback throws.
                panel.Hide();
                onEntry(key);
            });
        return panel;
    }
}
