/*
 * Assembles a hierarchy of UI objects in code and hands the wired components back to the caller.
 * Build is the way in: it creates the favourites root with its tab row and three pages, then the
 * older book, the video panel, the badge picker and the skeleton player under the same root, and
 * last the badge slots under home. Helpers such as Page, Card and PickerRow make the shared
 * shapes, and the page builders fill in component fields. The full-screen hosts under root are
 * deactivated as soon as they exist, so their components get their references before they wake.
 * Later siblings draw on top, so the order of creation matters.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the collection book's objects of the home scene in the app's look: the collection page (tab row,
/// indicator, badge, character and game pages, the warehouse detail panel), the full-screen badge video panel,
/// the badge picker and the badge slots under the home header. Child names are the ones the pages look up.
/// </summary>
public static class CollectionTemplate
{
    public const string FavoritesName = "FavoritesUI";
    /// <summary>
    /// The position is the tab index. Indexes 0 to 2 match fav.pages; 3 and 4 get a button but have
    /// no entry there, so code that handles a tab click must not use them to index pages.
    /// </summary>
    static readonly string[] TabLabels = { "徽章", "角色", "游戏", "相册", "手账" };

    /// <summary>
    /// Carries the references a caller needs after the build. The skeleton player and the badge
    /// slots are created as well but are not part of the result.
    /// </summary>
    public sealed record Built(FavoritesUI favorites, CharacterTab characterTab, BadgeVideoPlayer videoPlayer, MedalUI medalUI, BookUI book);

    /// <summary>
    /// The full-screen objects go under root, the three badge slots under home. Nothing here looks
    /// for objects of an earlier call, so a second call on the same root would add a second set.
    /// </summary>
    public static Built Build(RectTransform root, RectTransform home)
    {
        var favRt = UIStyle.Stretched(FavoritesName, root);
        // Must come before any component is added: on an inactive object Awake waits for the first
        // activation. The pages and pickers below are created first and get their fields and child
        // items afterwards, so an active root would wake them half wired.
        favRt.gameObject.SetActive(false);
        favRt.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        favRt.gameObject.AddComponent<CanvasGroup>();
        var slide = favRt.gameObject.AddComponent<UISlideInFromRight>();
        slide.duration = 0.35f;
        var fav = favRt.gameObject.AddComponent<FavoritesUI>();
        fav.slideInFromRight = slide;
        fav.normalTextColor = Color.white;
        fav.selectedTextColor = new Color(1f, 0.8f, 0.2f, 1f);

        var close = HomeWidgets.IconButton("CloseBtn", favRt, "close", "", 80f);
        HomeWidgets.At((RectTransform)close.transform, 0f, 1f, new Vector2(32f, -80f));
        fav.closeBtn = close;
        var title = UIStyle.Label("Title", favRt, "收藏册", 40f, UIStyle.Ink, new Vector2(300f, 60f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -90f));

        var tabRow = UIStyle.Panel("TabRow", favRt, new Vector2(690f, 96f), UIStyle.Primary, 48f);
        HomeWidgets.At(tabRow.rectTransform, 0.5f, 1f, new Vector2(0f, -180f));
        // Created before the tabs, so the labels draw over it. At x = 0 it sits under the middle
        // tab until something moves it, and it takes no raycasts, which leaves the taps to the tab
        // areas.
        var indicator = UIStyle.Rect("Indicator", tabRow.rectTransform, new Vector2(72f, 8f));
        HomeWidgets.At(indicator, 0.5f, 0f, new Vector2(0f, 12f));
        var bar = indicator.gameObject.AddComponent<Image>();
        bar.color = new Color(1f, 0.8f, 0.2f, 1f);
        bar.cornerRadius = 4f;
        bar.raycastTarget = false;
        fav.indicator = indicator;
        var buttons = new Button[TabLabels.Length];
        for (int i = 0; i < TabLabels.Length; i++)
        {
            var tab = TabArea("Tab" + i, tabRow.rectTransform, 88f, i, out buttons[i]);
            UIStyle.Label("Text", tab, TabLabels[i], 30f, Color.white, new Vector2(130f, 60f), bold: true);
        }
        fav.tabButtons = buttons;

        var pagesRt = UIStyle.Stretched("Pages", favRt);
        pagesRt.offsetMax = new Vector2(0f, -250f);
        // The detail panel is built before the pages because BuildBadgePage stores a reference to
        // it. That makes it an earlier sibling than the page content only if it stays where it is,
        // hence the reordering once the pages exist.
        var detail = BuildDetailPanel(favRt);
        var badgeTab = BuildBadgePage(pagesRt, detail);
        var characterTab = BuildCharacterPage(pagesRt);
        var gameTab = BuildGamePage(pagesRt);
        // Same order as the first three entries of TabLabels; moving a page here without moving
        // its label would open the wrong page for a tab.
        fav.pages = new TabBase[] { badgeTab, characterTab, gameTab };
        // Last sibling draws last, so the panel covers the title, the tab row and the pages
        // instead of being drawn beneath them.
        detail.transform.SetAsLastSibling();

        // These hosts follow the favourites root as siblings, so each one draws over the book when
        // active: the video panel over both books, the badge picker over the video, the skeleton
        // player over all of them.
        var book = BuildBook(root);
        var video = BuildVideoPanel(root);
        var medal = BuildMedalPicker(root);
        BuildSkeloPlayer(root);
        BuildBadgeSlots(home);
        return new Built(fav, characterTab, video, medal, book);
    }

    /// <summary>
    /// Anchored to the top centre of its parent, so pos.y is normally negative and counts down from
    /// the parent's top edge.
    /// </summary>
    static RectTransform Card(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var card = UIStyle.Panel(name, parent, size, Color.white, 32f);
        HomeWidgets.At(card.rectTransform, 0.5f, 1f, pos);
        return card.rectTransform;
    }

    /// <summary>The clear tap area of the i-th of five tabs in a tab row.</summary>
    static RectTransform TabArea(string name, RectTransform row, float height, int i, out Button button)
    {
        // Areas 130 wide at a step of 136 leave gaps of 6 and lie evenly about the centre of the
        // row: i = 0 gives -272, i = 2 gives 0, i = 4 gives 272. A sixth tab would be centred at
        // 408, outside a row 690 wide, so a longer label list needs new numbers here.
        var tab = UIStyle.Rect(name, row, new Vector2(130f, height), new Vector2(-272f + i * 136f, 0f));
        var hit = tab.gameObject.AddComponent<Image>();
        // Invisible at alpha 0, but the image still receives raycasts; without a graphic to hit,
        // the button could not be tapped.
        hit.color = new Color(1f, 1f, 1f, 0f);
        button = tab.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        return tab;
    }

    /// <summary>
    /// Fills the parent and carries the CanvasGroup whose alpha a page change works on;
    /// BookUI.InitPages, for one, sets it to 1 for the opening page and 0 for the others.
    /// </summary>
    static RectTransform Page(string name, RectTransform parent)
    {
        var page = UIStyle.Stretched(name, parent);
        page.gameObject.AddComponent<CanvasGroup>();
        return page;
    }

    /// <summary>
    /// The showcase card: its picture, name and description stacked from the top, so that a picture shown at its
    /// own size pushes the texts down instead of covering them.
    /// </summary>
    static (RectTransform card, RectTransform column, Image head, RichText name, RichText desc) Showcase(RectTransform page, Vector2 headSize, float descHeight)
    {
        var card = Card("ShowCard", page, new Vector2(690f, 820f), new Vector2(0f, -20f));
        // Height 0 is enough: the layout group places its children downwards from the top edge and
        // does not clip them. The badge page stacks 320 + 14 + 56 + 14 + 150 = 554 units, the game
        // page with its rules text 280 + 14 + 56 + 14 + 80 + 14 + 200 = 658, both within the
        // card's 820 after the offset of 40.
        var column = UIStyle.Rect("ShowcaseColumn", card, new Vector2(620f, 0f));
        HomeWidgets.At(column, 0.5f, 1f, new Vector2(0f, -40f));
        var stack = column.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.childAlignment = TextAnchor.UpperCenter;
        stack.spacing = 14f;
        // The children keep the sizes given to their own rects. With control or expansion on, the
        // group would resize them, and a change to the size of the head image would no longer be
        // what moves the texts.
        stack.childControlWidth = stack.childControlHeight = false;
        stack.childForceExpandWidth = stack.childForceExpandHeight = false;
        var head = UIStyle.Rect("HeadImage", column, headSize);
        var headImage = head.gameObject.AddComponent<Image>();
        headImage.preserveAspect = true;
        headImage.raycastTarget = false;
        var name = UIStyle.Label("ShowcaseNameText", column, "", 40f, UIStyle.Ink, new Vector2(620f, 56f), bold: true);
        var desc = UIStyle.Label("ShowcaseDescText", column, "", 26f, UIStyle.Secondary, new Vector2(600f, descHeight));
        return (card, column, headImage, name, desc);
    }

    /// <summary>
    /// The paging row of a showcase page with its picker and one page of slots; <paramref name="bind"/> gets each
    /// slot's item with the slot, its button, its selection marker and its icon.
    /// </summary>
    static (TPicker picker, Button prev, Button next, RichText pageNum) PickerRow<TPicker, TItem>(RectTransform page, string slotName, int slots,
        Action<TItem, RectTransform, Button, GameObject, Image> bind) where TPicker : MonoBehaviour where TItem : MonoBehaviour
    {
        // The offset follows from the card above: ShowCard starts at 20 and is 820 high, so it
        // ends at 840, and 30 more units of space give 870. Change the two together.
        var row = Card("PickerRow", page, new Vector2(690f, 300f), new Vector2(0f, -870f));
        var prev = UIStyle.PillButton("BtnPrev", row, new Vector2(150f, 64f), "上一页", false);
        HomeWidgets.At((RectTransform)prev.transform, 0f, 0f, new Vector2(30f, 22f));
        var next = UIStyle.PillButton("BtnNext", row, new Vector2(150f, 64f), "下一页", false);
        HomeWidgets.At((RectTransform)next.transform, 1f, 0f, new Vector2(-30f, 22f));
        var num = UIStyle.Label("PageNumText", row, "1 / 1", 28f, UIStyle.Secondary, new Vector2(200f, 50f));
        HomeWidgets.At(num.rectTransform, 0.5f, 0f, new Vector2(0f, 30f));
        // Added before its slots exist. A picker based on CollectionPicker collects its items and
        // binds their buttons in Awake, so this works only while an ancestor is inactive; on a
        // live page it would find no items.
        var picker = row.gameObject.AddComponent<TPicker>();
        for (int i = 0; i < slots; i++)
        {
            var slot = Slot(slotName, row, i);
            var item = slot.gameObject.AddComponent<TItem>();
            var button = slot.gameObject.AddComponent<Button>();
            // The name must match the marker created in Slot, or Find returns null and the build
            // throws here. Icon runs as the last argument, which makes the icon a later sibling
            // than the tile and so draws it on top.
            bind(item, slot, button, slot.Find("SelectSelect")!.gameObject, Icon(slot));
        }
        return (picker, prev, next, num);
    }

    static RectTransform Slot(string name, RectTransform row, int i)
    {
        // Six slots at a step of 110 are centred in the row: i = 0 gives -275, i = 5 gives 275.
        // The y offset of 50 lifts them clear of the paging buttons at the bottom of the row.
        var slot = UIStyle.Rect(name + i, row, new Vector2(100f, 150f), new Vector2(-275f + i * 110f, 50f));
        var hit = slot.gameObject.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        // The marker is 104 wide and the tile over it 92, both centred at (0, 20), so 6 units of
        // accent colour show on each side as a ring. It must be created before the tile, otherwise
        // it would cover it.
        var marker = UIStyle.Rect("SelectSelect", slot, new Vector2(104f, 104f), new Vector2(0f, 20f));
        var ring = marker.gameObject.AddComponent<Image>();
        ring.color = UIStyle.Accent;
        ring.cornerRadius = 28f;
        ring.raycastTarget = false;
        marker.gameObject.SetActive(false);
        var tile = UIStyle.Panel("Tile", slot, new Vector2(92f, 92f), UIStyle.Cream, 24f, shadow: false, position: new Vector2(0f, 20f));
        tile.raycastTarget = false;
        return slot;
    }

    static Image Icon(RectTransform slot)
    {
        // Same centre as the tile from Slot and 12 units smaller, which leaves a rim of 6. The
        // icon takes no raycasts, so a tap reaches the clear image of the slot.
        var icon = UIStyle.Rect("Icon", slot, new Vector2(80f, 80f), new Vector2(0f, 20f)).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        return icon;
    }

    /// <summary>
    /// Builds the showcase, its two buttons and the picker row, then adds BadgeTab and stores the
    /// parts in it. The tab's fields are empty until the assignments at the end, so the page has to
    /// stay inactive up to there.
    /// </summary>
    static BadgeTab BuildBadgePage(RectTransform pages, WarehouseDetailPanel detail)
    {
        var page = Page("BadgeTab", pages);
        var (card, _, head, name, desc) = Showcase(page, new Vector2(320f, 320f), 150f);
        // The page shows the name once, under the picture; the second name text stays unset.
        var video = UIStyle.PillButton("VoiedBtn", card, new Vector2(240f, 80f), "播放视频", true);
        // The two buttons hang on the bottom edge of the card and not in the column, so a taller
        // picture or text does not shift them. Each is 240 wide and centred 130 from the middle,
        // which leaves a gap of 20.
        HomeWidgets.At((RectTransform)video.transform, 0.5f, 0f, new Vector2(-130f, 40f));
        var info = UIStyle.PillButton("InfoBtn", card, new Vector2(240f, 80f), "徽章详情", false);
        HomeWidgets.At((RectTransform)info.transform, 0.5f, 0f, new Vector2(130f, 40f));

        var (picker, prev, next, num) = PickerRow<BadgeScrollPickerManager, BadgeScrollToggleItem>(page, "BadgeItem", BadgeTab.PageSize, (item, slot, button, marker, icon) =>
        {
            (item.rect, item.button, item.selectSelect, item.icon) = (slot, button, marker, icon);
            // Has the same rect as the icon and is created after it, so it covers the icon
            // exactly. With a vertical fill, fillAmount decides how much of its height is drawn:
            // 0.5 shows half. It stays hidden until code turns it on.
            var fill = UIStyle.Rect("Progress", slot, new Vector2(80f, 80f), new Vector2(0f, 20f)).gameObject.AddComponent<Image>();
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Vertical;
            fill.preserveAspect = true;
            fill.raycastTarget = false;
            fill.gameObject.SetActive(false);
            item.progressImage = fill;
            // Centred at -50 and 30 high, the text spans -65 to -35: below the tile, which ends at
            // -26, and inside the slot, which ends at -75.
            var text = UIStyle.Label("ProgressText", slot, "", 22f, UIStyle.Secondary, new Vector2(100f, 30f), position: new Vector2(0f, -50f));
            text.gameObject.SetActive(false);
            item.progressText = text;
        });
        var tab = page.gameObject.AddComponent<BadgeTab>();
        // The references go both ways: the picker reports a selection to the page, and the page
        // reaches its slots through the picker. Setting only one of them would break the other
        // direction.
        picker.badgeTab = tab;
        tab.pickerManager = picker;
        tab.headImage = head;
        tab.badgeNameText = name;
        tab.badgeDescText = desc;
        tab.pageNumText = num;
        tab.voiedBtn = video;
        tab.infoBtn = info;
        tab.btnPrev = prev;
        tab.btnNext = next;
        tab.detailPanel = detail;
        return tab;
    }

    static GameTab BuildGamePage(RectTransform pages)
    {
        var page = Page("GameTab", pages);
        var (_, column, head, name, desc) = Showcase(page, new Vector2(560f, 280f), 80f);
        // Added to the column after Showcase has returned, so the layout group places it under the
        // description and moves it together with the other texts. The description is only 80 high
        // on this page to leave room for it.
        var rules = UIStyle.Label("RulesText", column, "", 24f, UIStyle.Ink, new Vector2(600f, 200f), TextAlignmentOptions.Left);
        var (picker, prev, next, num) = PickerRow<GameScrollPickerManager, GameScrollToggleItem>(page, "GameItem", GameTab.PageSize,
            (item, slot, button, marker, icon) => (item.rect, item.button, item.selectSelect, item.icon) = (slot, button, marker, icon));
        var tab = page.gameObject.AddComponent<GameTab>();
        picker.gameTab = tab;
        tab.pickerManager = picker;
        tab.headImage = head;
        tab.gameNameText = name;
        tab.gameDescText = desc;
        tab.gameRulesText = rules;
        tab.pageNumText = num;
        tab.btnPrev = prev;
        tab.btnNext = next;
        // The game page gets its content here and not from a download: the default list, plus a
        // banner, a descriptive name and a rules text for each of two games.
        tab.defaultGames = CollectionGames.DefaultGames();
        tab.shakeBoomBanner = CollectionGames.ShakeBoomBanner();
        tab.zzzTuvelBanner = CollectionGames.ZzzTuvelBanner();
        tab.shakeBoomDescName = CollectionGames.ShakeBoomDescName;
        tab.shakeBoomRules = CollectionGames.ShakeBoomRules;
        tab.zzzTuvelDescName = CollectionGames.ZzzTuvelDescName;
        tab.zzzTuvelRules = CollectionGames.ZzzTuvelRules;
        return tab;
    }

    static CharacterTab BuildCharacterPage(RectTransform pages)
    {
        var page = Page("CharacterTab", pages);
        var card = Card("CharacterCard", page, new Vector2(690f, 700f), new Vector2(0f, -20f));
        var caption = UIStyle.Label("Caption", card, "陪伴你的角色", 34f, UIStyle.Ink, new Vector2(600f, 56f), bold: true);
        HomeWidgets.At(caption.rectTransform, 0.5f, 1f, new Vector2(0f, -40f));
        var database = CharacterDatabase.CreateDefault();
        // Added before the character cards are built, since their click listeners capture it. The
        // database goes into the tab as well as serving the name lookup below, so both read the
        // same records.
        var tab = page.gameObject.AddComponent<CharacterTab>();
        tab.characterDatabase = database;
        (int id, Sprite avatar, string fallback)[] characters =
            { (CharacterDatabase.TuvelId, HomeArt.TuvelAvatar(), "Tuvel"), (2, HomeArt.MarraAvatar(), "Marra") };
        for (int i = 0; i < characters.Length; i++)
        {
            var (id, avatar, fallback) = characters[i];
            // The object name uses the character's id, the position uses the loop index. The two
            // cards land at x = -150 and 150; at a width of 280 they leave 20 between them.
            var entry = UIStyle.Panel("Character" + id, card, new Vector2(280f, 420f), UIStyle.Cream, 32f, shadow: false, position: new Vector2(-150f + i * 300f, -60f));
            HomeWidgets.Picture("Avatar", entry.rectTransform, avatar, new Vector2(220f, 220f), new Vector2(0f, 60f));
            // Falls back when the database has no such character and also when its name is null or
            // empty, because the pattern matches only a string of at least one character.
            string name = database.GetCharacter(id)?.charName is { Length: > 0 } n ? n : fallback;
            UIStyle.Label("Name", entry.rectTransform, name, 34f, UIStyle.Ink, new Vector2(260f, 50f), bold: true, position: new Vector2(0f, -100f));
            var button = entry.gameObject.AddComponent<Button>();
            button.targetGraphic = entry;
            int chosen = id;
            button.onClick.AddListener(() => tab.PreviewCharacter(chosen));
        }
        return tab;
    }

    static WarehouseDetailPanel BuildDetailPanel(RectTransform fav)
    {
        // Two levels on purpose of use: the component sits on the outer object and panelRoot is a
        // child, so hiding panelRoot does not disable the component that has to show it again.
        var root = UIStyle.Stretched("WarehouseDetailPanel", fav);
        var panelRoot = UIStyle.Stretched("PanelRoot", root);
        UIStyle.DimMask("Dim", panelRoot);
        var card = UIStyle.Panel("Card", panelRoot, new Vector2(620f, 860f), Color.white, 40f);
        var picture = UIStyle.Rect("AssetImage", card.rectTransform, new Vector2(260f, 260f), new Vector2(0f, 250f)).gameObject.AddComponent<Image>();
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var panel = root.gameObject.AddComponent<WarehouseDetailPanel>();
        panel.panelRoot = panelRoot.gameObject;
        panel.assetImage = picture;
        panel.propNameText = UIStyle.Label("PropNameText", card.rectTransform, "", 38f, UIStyle.Ink, new Vector2(560f, 56f), bold: true, position: new Vector2(0f, 80f));
        // The order is tied to the positional assignment after the loop: values[0] becomes the
        // code text, values[5] the status text. Inserting or moving a caption means changing that
        // tuple too, or a value appears beside the wrong caption.
        string[] captions = { "编号", "类型", "数量", "来源", "获得时间", "状态" };
        var values = new RichText[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // Rows go down by 56 from 10, so the sixth is at -270. With a height of 44 it ends at
            // -292, above the close button, whose top edge is at -318.
            float y = 10f - i * 56f;
            UIStyle.Label("Caption" + i, card.rectTransform, captions[i], 26f, UIStyle.Secondary, new Vector2(160f, 44f), TextAlignmentOptions.Left, position: new Vector2(-180f, y));
            values[i] = UIStyle.Label("Value" + i, card.rectTransform, "", 26f, UIStyle.Ink, new Vector2(360f, 44f), TextAlignmentOptions.Right, position: new Vector2(90f, y));
        }
        (panel.propCodeText, panel.propTypeText, panel.quantityText, panel.sourceText, panel.obtainedAtText, panel.statusText) =
            (values[0], values[1], values[2], values[3], values[4], values[5]);
        var close = UIStyle.PillButton("BtnClose", card.rectTransform, new Vector2(280f, 84f), "知道了", true, new Vector2(0f, -360f));
        panel.btnClose = close;
        // While the detail shows, the back key closes it and leaves the book open.
        BackKeyCloser.On(panelRoot.gameObject, close);
        return panel;
    }

    /// <summary>
    /// The component sits on the host, and the visible parts lie under the child Panel, so the
    /// panel can be hidden while the host stays active.
    /// </summary>
    static BadgeVideoPlayer BuildVideoPanel(RectTransform root)
    {
        var host = UIStyle.Stretched("BadgeVideoPlayer", root);
        // Wired before it wakes: its creation step binds the skip button and hides the panel.
        host.gameObject.SetActive(false);
        var panel = UIStyle.Stretched("Panel", host);
        var background = UIStyle.DimMask("Background", panel);
        background.color = new Color(0.1f, 0.07f, 0.06f, 0.88f);
        var frame = UIStyle.Panel("Frame", panel, new Vector2(640f, 640f), Color.black, 40f);
        frame.gameObject.AddComponent<RectMask2D>();
        var display = UIStyle.Stretched("VideoDisplay", frame.rectTransform).gameObject.AddComponent<RawImage>();
        // Keeps the video surface from taking raycasts; the skip button and the background are
        // separate objects.
        display.raycastTarget = false;
        var skip = UIStyle.PillButton("CloseButton", panel, new Vector2(200f, 76f), "跳过", false, new Vector2(0f, -420f));
        var player = host.gameObject.AddComponent<BadgeVideoPlayer>();
        player.panel = panel.gameObject;
        player.videoDisplay = display;
        player.background = background;
        player.closeButton = skip;
        player.allowSkip = true;
        // Activation has to stay the last step, and any field added to the player belongs above
        // it. Awake runs here only if root is active itself; otherwise it waits for root.
        host.gameObject.SetActive(true);
        return player;
    }

    static MedalUI BuildMedalPicker(RectTransform root)
    {
        var host = UIStyle.Stretched("MedalUI", root);
        host.gameObject.SetActive(false);
        UIStyle.DimMask("Dim", host);
        var card = UIStyle.Panel("Panel", host, new Vector2(640f, 760f), UIStyle.Cream, 40f);
        // At scale zero the card is invisible even when the host is active: the dimmer alone would
        // show until something scales up medal.rectTransform, which is this card.
        card.rectTransform.localScale = Vector3.Zero;
        UIStyle.Label("Title", card.rectTransform, "选择展示的徽章", 36f, UIStyle.Ink, new Vector2(560f, 56f), bold: true, position: new Vector2(0f, 320f));
        var none = UIStyle.Label("NobadgeText", card.rectTransform, "还没有徽章，快去收集吧～", 28f, UIStyle.Secondary, new Vector2(560f, 50f), position: new Vector2(0f, 40f));
        none.gameObject.SetActive(false);
        for (int i = 0; i < 9; i++)
        {
            // Three columns, filled row by row: i % 3 picks the column and the integer division i
            // / 3 the row. For i = 5 that is column 2, row 1, so x = -190 + 380 = 190 and y = 190
            // - 190 - 40 = -40.
            var cell = UIStyle.Panel("MedalItem" + i, card.rectTransform, new Vector2(170f, 170f), Color.white, 28f, shadow: false,
                position: new Vector2(-190f + i % 3 * 190f, 190f - i / 3 * 190f - 40f));
            // The chosen badge's ring: the card's own shape, a little larger, outlined in the accent colour.
            var border = UIStyle.Panel("SelectedBorder", cell.rectTransform, new Vector2(180f, 180f), Color.white, 32f, shadow: false).rectTransform;
            var ring = border.gameObject.AddComponent<Outline>();
            ring.effectColor = UIStyle.Accent;
            ring.effectDistance = new Vector2(5f, 5f);
            border.gameObject.SetActive(false);
            var icon = UIStyle.Rect("Icon", cell.rectTransform, new Vector2(100f, 100f), new Vector2(0f, 22f)).gameObject.AddComponent<Image>();
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            var item = cell.gameObject.AddComponent<MedalItem>();
            item.iconImage = icon;
            item.nameText = UIStyle.Label("Name", cell.rectTransform, "", 22f, UIStyle.Ink, new Vector2(160f, 34f), position: new Vector2(0f, -58f));
            item.button = cell.gameObject.AddComponent<Button>();
            item.button.targetGraphic = cell;
            item.selectedBorder = border.gameObject;
            // Cells start hidden, and MedalUI is handed no list of them, so a search for the
            // MedalItem components has to include inactive objects.
            cell.gameObject.SetActive(false);
        }
        var yes = UIStyle.PillButton("YesBtn", card.rectTransform, new Vector2(240f, 84f), "确定", true, new Vector2(130f, -320f));
        var cancel = UIStyle.PillButton("CancelBtn", card.rectTransform, new Vector2(240f, 84f), "取消", false, new Vector2(-130f, -320f));
        host.gameObject.AddComponent<CanvasGroup>();
        var medal = host.gameObject.AddComponent<MedalUI>();
        medal.rectTransform = card.rectTransform;
        medal.YesBtn = yes;
        medal.CancelBtn = cancel;
        medal.NobadgeText = none.gameObject;
        return medal;
    }

    /// <summary>
    /// These slots go under the home scene's own rect and stay visible there, unlike the hosts
    /// under root. slotIndex, 0 to 2 from left to right, is what tells the three apart.
    /// </summary>
    static void BuildBadgeSlots(RectTransform home)
    {
        var row = UIStyle.Rect("BadgeSlots", home, new Vector2(300f, 96f));
        HomeWidgets.At(row, 0f, 1f, new Vector2(40f, -196f));
        for (int i = 0; i < 3; i++)
        {
            // Slots 88 wide at a step of 100 lie at -100, 0 and 100, so the gaps are 12.
            var slot = UIStyle.Rect("MedalShowItem" + i, row, new Vector2(88f, 88f), new Vector2(-100f + i * 100f, 0f));
            var image = slot.gameObject.AddComponent<Image>();
            image.sprite = CollectionArt.EmptySlot();
            image.preserveAspect = true;
            UIStyle.AddSoftShadow(slot.gameObject, 12f, 0.1f);
            var button = slot.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            var show = slot.gameObject.AddComponent<MedalShowItem>();
            show.slotIndex = i;
            show.showBtn = button;
            show.badgeImage = image;
            show.defaultSprite = CollectionArt.EmptySlot();
        }
    }

    /// <summary>
    /// The position is the index used by BookUI for buttons, menu tabs and pages. Entries 0 and 2
    /// are the ones whose click only shows a notice.
    /// </summary>
    static readonly string[] BookLabels = { "日历", "照片", "足迹", "明信片", "手账" };

    /// <summary>
    /// Fills the three parallel arrays BookUI works with. The host is inactive from the start and
    /// is not activated here, so BookUI.Start, which reads them all, runs only after they are
    /// complete.
    /// </summary>
    static BookUI BuildBook(RectTransform root)
    {
        var rt = UIStyle.Stretched("BookUI", root);
        rt.gameObject.SetActive(false);
        rt.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        var book = rt.gameObject.AddComponent<BookUI>();
        book.slideInFromRight = rt.gameObject.AddComponent<UISlideInFromRight>();
        var close = HomeWidgets.IconButton("CloseBtn", rt, "close", "", 80f);
        HomeWidgets.At((RectTransform)close.transform, 0f, 1f, new Vector2(32f, -80f));
        book.closeBtn = close;
        var row = UIStyle.Panel("TabRow", rt, new Vector2(690f, 96f), Color.white, 48f);
        HomeWidgets.At(row.rectTransform, 0.5f, 1f, new Vector2(0f, -180f));
        var buttons = new Button[BookLabels.Length];
        var menus = new BookMenuTab?[BookLabels.Length];
        for (int i = 0; i < BookLabels.Length; i++)
        {
            var tab = TabArea("BookTab" + i, row.rectTransform, 80f, i, out buttons[i]);
            var normal = UIStyle.Label("Normal", tab, BookLabels[i], 28f, UIStyle.Secondary, new Vector2(130f, 60f), bold: true);
            // Created after the normal label, so it covers that label when shown, and it carries
            // its own white copy of the text for that reason.
            var selected = UIStyle.Panel("Selected", tab, new Vector2(124f, 68f), UIStyle.Primary, 34f, shadow: false);
            UIStyle.Label("Text", selected.rectTransform, BookLabels[i], 28f, Color.white, new Vector2(124f, 60f), bold: true);
            // Every tab starts in its normal look; BookUI.InitPages then selects the tab of the
            // opening page, index 1.
            selected.gameObject.SetActive(false);
            var menu = tab.gameObject.AddComponent<BookMenuTab>();
            menu.normalObj = normal.gameObject;
            menu.selectedObj = selected.gameObject;
            menus[i] = menu;
        }
        book.tabButtons = buttons;
        book.bookMenuTabs = menus;
        var pages = UIStyle.Stretched("Pages", rt);
        pages.offsetMax = new Vector2(0f, -250f);
        // The order must follow BookLabels: BookUI opens on index 1 and refuses 0 and 2. Pages 3
        // and 4 are switched off right after this because InitPages, which leaves only page 1
        // active, runs in Start, and by then an active page would already have been enabled once.
        book.pages = new TabBase?[] { UpcomingPage("CalendarTab", pages), BuildPhotoTab(pages), UpcomingPage("FootprintTab", pages), BuildPostcardTab(pages), BuildDiaryTab(pages) };
        // Only the first page is awake when the shell opens: the postcard page asks for its list whenever it is enabled.
        book.pages[3]!.gameObject.SetActive(false);
        book.pages[4]!.gameObject.SetActive(false);
        return book;
    }

    /// <summary>The empty page of a book tab still to come: its tab shows the notice and never turns to it.</summary>
    sealed class UpcomingTab : TabBase { }

    /// <summary>
    /// A real page keeps the index positions aligned and spares BookUI a null: InitPages uses every
    /// entry of pages without a check.
    /// </summary>
    static TabBase UpcomingPage(string name, RectTransform pages) => Page(name, pages).gameObject.AddComponent<UpcomingTab>();

    /// <summary>The list card of an album page: its item template, the paging row and the tab's parts.</summary>
    static RectTransform AlbumPage<TTab>(string name, RectTransform pages, out TTab tab, out RectTransform content) where TTab : TabBase
    {
        var page = Page(name, pages);
        var card = Card("ListCard", page, new Vector2(690f, 1080f), new Vector2(0f, -20f));
        // Room for four items: four cards of 200 with three gaps of 20 take 860 of the 900 units,
        // while a fifth would need 1080.
        content = UIStyle.Rect("Content", card, new Vector2(630f, 900f));
        HomeWidgets.At(content, 0.5f, 1f, new Vector2(0f, -30f));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20f;
        layout.childControlHeight = false;
        layout.childControlWidth = false;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        tab = page.gameObject.AddComponent<TTab>();
        return card;
    }

    /// <summary>
    /// Generic so that one method can fill the paging fields AlbumTab declares, whatever the item
    /// and record types; callers name neither, since both are inferred from the tab passed in.
    /// </summary>
    static void AlbumPaging<TItem, TRecord>(AlbumTab<TItem, TRecord> tab, RectTransform card, RectTransform content) where TItem : MonoBehaviour where TRecord : class, new()
    {
        var prev = UIStyle.PillButton("BtnPrev", card, new Vector2(150f, 64f), "上一页", false);
        HomeWidgets.At((RectTransform)prev.transform, 0f, 0f, new Vector2(30f, 26f));
        var next = UIStyle.PillButton("BtnNext", card, new Vector2(150f, 64f), "下一页", false);
        HomeWidgets.At((RectTransform)next.transform, 1f, 0f, new Vector2(-30f, 26f));
        var text = UIStyle.Label("PageText", card, "1/1", 28f, UIStyle.Secondary, new Vector2(200f, 50f));
        HomeWidgets.At(text.rectTransform, 0.5f, 0f, new Vector2(0f, 34f));
        (tab.btnPrev, tab.btnNext, tab.pageText, tab.contentRoot) = (prev, next, text, content);
    }

    static Image ItemCard(string name, RectTransform parent, out Button button)
    {
        var item = UIStyle.Panel(name, parent, new Vector2(630f, 200f), UIStyle.Cream, 28f, shadow: false);
        // Switched off before the button and the item component are added, so the template itself
        // never wakes in this build. A copy made from it starts inactive too and has to be
        // activated.
        item.gameObject.SetActive(false);
        button = item.gameObject.AddComponent<Button>();
        button.targetGraphic = item;
        return item;
    }

    /// <summary>The picture at the left of a list item.</summary>
    static Image ItemPicture(string name, RectTransform item)
    {
        // Spans x = -300 to -80 inside a card 630 wide, which is where the default column of
        // ItemText begins.
        var picture = UIStyle.Rect(name, item, new Vector2(220f, 170f), new Vector2(-190f, 0f)).gameObject.AddComponent<Image>();
        picture.raycastTarget = false;
        return picture;
    }

    /// <summary>
    /// The defaults fit an item with a picture: 380 wide around 110 gives -80 to 300, directly
    /// right of the picture. An item without one passes x = 0 and a larger width, as the diary does
    /// with 560, which gives -280 to 280.
    /// </summary>
    static RichText ItemText(string name, RectTransform item, float size, Color color, float y, float x = 110f, float width = 380f) =>
        UIStyle.Label(name, item, "", size, color, new Vector2(width, 44f), TextAlignmentOptions.Left, position: new Vector2(x, y));

    static PhotoTab BuildPhotoTab(RectTransform pages)
    {
        var card = AlbumPage<PhotoTab>("PhotoTab", pages, out var tab, out var content);
        // The template hangs on the card and not under Content, so it is no child of the list's
        // layout group and clearing Content does not remove it.
        var item = ItemCard("PhotoItem", card, out var button);
        var photo = item.gameObject.AddComponent<PhotoItem>();
        photo.Btn = button;
        photo.photoImage = ItemPicture("PhotoImage", item.rectTransform);
        photo.photoImage.cornerRadius = 20f;
        photo.placeText = ItemText("PlaceText", item.rectTransform, 30f, UIStyle.Ink, 24f);
        photo.dateText = ItemText("DateText", item.rectTransform, 24f, UIStyle.Secondary, -28f);
        AlbumPaging(tab, card, content);
        tab.itemTemplate = item.gameObject;
        // Parented to the page itself and created after the list card, so the panel draws over the
        // list and disappears with the page.
        var detail = DetailRoot<PhotoDetailPanel>("PhotoDetailPanel", (RectTransform)tab.transform, out var dcard);
        detail.photoImage = DetailPicture("PhotoImage", dcard);
        detail.placeText = DetailLine("PlaceText", dcard, 34f, UIStyle.Ink, 50f, -80f, bold: true);
        detail.dateText = DetailLine("DateText", dcard, 26f, UIStyle.Secondary, 40f, -140f);
        detail.createdAtText = DetailLine("CreatedAtText", dcard, 24f, UIStyle.Secondary, 40f, -190f);
        tab.detailPanel = detail;
        return tab;
    }

    static PostcardTab BuildPostcardTab(RectTransform pages)
    {
        var card = AlbumPage<PostcardTab>("PostcardTab", pages, out var tab, out var content);
        var item = ItemCard("PostcardItem", card, out var button);
        var postcard = item.gameObject.AddComponent<PostcardItem>();
        postcard.Btn = button;
        postcard.image = ItemPicture("Image", item.rectTransform);
        postcard.image.preserveAspect = true;
        postcard.nameText = ItemText("PostcardNameText", item.rectTransform, 30f, UIStyle.Ink, 24f);
        postcard.timeText = ItemText("TimeText", item.rectTransform, 24f, UIStyle.Secondary, -28f);
        AlbumPaging(tab, card, content);
        tab.itemTemplate = postcard;
        var detail = DetailRoot<PostcardDetailPanel>("PostcardDetailPanel", (RectTransform)tab.transform, out var dcard);
        detail.postcardImage = DetailPicture("PostcardImage", dcard);
        detail.nameText = DetailLine("NameText", dcard, 34f, UIStyle.Ink, 50f, -80f, bold: true);
        detail.dateText = DetailLine("DateText", dcard, 26f, UIStyle.Secondary, 40f, -130f);
        // Given 70 units of height where the other lines have 36 to 50. It spans -155 to -225,
        // between the date, which ends at -150, and the source, which starts at -232.
        detail.descText = DetailLine("DescText", dcard, 24f, UIStyle.Ink, 70f, -190f);
        detail.sourceText = DetailLine("SourceText", dcard, 22f, UIStyle.Secondary, 36f, -250f);
        tab.detailPanel = detail;
        // Created after the detail panel and under the same page, so the player draws above an
        // open detail.
        tab.skeloPlayer = MemorialBookTemplates.BuildSkeloPlayer("PostcardSkeloPlayer", tab.transform, new Vector2(600f, 800f), tapToClose: true);
        return tab;
    }

    static DiaryTab BuildDiaryTab(RectTransform pages)
    {
        var card = AlbumPage<DiaryTab>("DiaryTab", pages, out var tab, out var content);
        var item = ItemCard("DiaryItem", card, out var button);
        var diary = item.gameObject.AddComponent<DiaryItem>();
        diary.Btn = button;
        diary.dateText = ItemText("DateText", item.rectTransform, 24f, UIStyle.Secondary, 40f, 0f, 560f);
        diary.summaryText = ItemText("SummaryText", item.rectTransform, 30f, UIStyle.Ink, -16f, 0f, 560f);
        AlbumPaging(tab, card, content);
        tab.itemTemplate = item.gameObject;
        var detail = DetailRoot<DiaryDetailPanel>("DiaryDetailPanel", (RectTransform)tab.transform, out var dcard);
        // There is no picture on this panel, so the date stands at the top of the card at y = 300
        // and the text takes the space below it, from 250 down to -170.
        detail.dateText = DetailLine("DateText", dcard, 34f, UIStyle.Ink, 50f, 300f, bold: true);
        detail.contentText = UIStyle.Label("ContentText", dcard, "", 26f, UIStyle.Ink, new Vector2(520f, 420f), TextAlignmentOptions.TopLeft, position: new Vector2(0f, 40f));
        detail.createdAtText = DetailLine("CreatedAtText", dcard, 24f, UIStyle.Secondary, 40f, -220f);
        tab.detailPanel = detail;
        return tab;
    }

    /// <summary>The picture at the top of a detail card, aspect kept.</summary>
    static Image DetailPicture(string name, RectTransform card)
    {
        // Spans y = 355 to -35 on a card whose top edge is at 410. The first line below it, at -80
        // with a height of 50, starts at -55.
        var picture = UIStyle.Rect(name, card, new Vector2(520f, 390f), new Vector2(0f, 160f)).gameObject.AddComponent<Image>();
        picture.preserveAspect = true;
        return picture;
    }

    /// <summary>A centred line of a detail card at height y.</summary>
    static RichText DetailLine(string name, RectTransform card, float size, Color color, float height, float y, bool bold = false) =>
        UIStyle.Label(name, card, "", size, color, new Vector2(520f, height), bold: bold, position: new Vector2(0f, y));

    /// <summary>A detail panel over a page: a dimmed backdrop, a card and a close button, hidden until asked.</summary>
    static TPanel DetailRoot<TPanel>(string name, RectTransform parent, out RectTransform card) where TPanel : AlbumDetailPanel
    {
        // The host carries the panel component and is inactive, while its child PanelRoot is left
        // switched on. The component therefore wakes only when the host is activated, by which
        // time the caller has filled in the text and picture fields.
        var host = UIStyle.Stretched(name, parent);
        host.gameObject.SetActive(false);
        var root = UIStyle.Stretched("PanelRoot", host);
        UIStyle.DimMask("Dim", root);
        card = UIStyle.Panel("Card", root, new Vector2(620f, 820f), Color.white, 40f).rectTransform;
        var panel = host.gameObject.AddComponent<TPanel>();
        panel.btnClose = UIStyle.PillButton("BtnClose", card, new Vector2(260f, 80f), "关闭", true, new Vector2(0f, -340f));
        panel.panelRoot = root.gameObject;
        return panel;
    }

    /// <summary>
    /// Builds the player inactive and returns nothing, so a caller of Build has to find it in the
    /// hierarchy below root.
    /// </summary>
    static void BuildSkeloPlayer(RectTransform root)
    {
        var rt = UIStyle.Stretched("FullScreenSkeloPlayer", root);
        rt.gameObject.SetActive(false);
        var dim = UIStyle.DimMask("Dim", rt);
        var player = rt.gameObject.AddComponent<FullScreenSkeloPlayer>();
        player.skeletonGraphic = UIStyle.Rect("Skeleton", rt, new Vector2(600f, 800f)).gameObject.AddComponent<Nubero.Engine.Skelo.SkeletonGraphic>();
        // The skeleton lies above the dimmer, which holds the close button. Without this line a
        // tap on the figure would stop at the skeleton and not close the player.
        player.skeletonGraphic.raycastTarget = false;
        var button = dim.gameObject.AddComponent<Button>();
        button.targetGraphic = dim;
        player.closeButton = button;
    }
}
