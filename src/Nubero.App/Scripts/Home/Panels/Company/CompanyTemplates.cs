/*
 * Assembles a UI tree under an inactive holder, adds the controllers to it and fills their fields,
 * then activates the holder. Build first makes the accompany page, because the older pages and the
 * company controller need its controllers, then the entry sheet and the history page. The helpers
 * hand buttons, labels and panels back through return values or out parameters, except for the
 * sheet's own buttons, which CompanyPanelController.Awake looks up by object name. Those name
 * strings and the order of steps are therefore part of the wiring: a renamed button loses its
 * handler, and a field set after activation is missing when Awake runs.
 */
using Nubero.Engine.UI;
using Nubero.Engine.Skelo;
using Nubero.UI;

/// <summary>The Company entry sheet and the accompany page with its work and rest modules, built in code.</summary>
public static class CompanyTemplates
{
    /// <summary>
    /// Carries the same controller instances that Build wired to each other. The history page is
    /// not a member; it is reached through company.companionshipHistoryPage.
    /// </summary>
    public sealed record Built(CompanyPanelController company, AccompanyPanelController accompany, WorkModePanel work, RestModeController rest, OlderPagesTemplates.Built older);

    public static Built Build(Transform parent)
    {
        // Built asleep: the components wake once their references are set.
        var holder = UIStyle.Stretched("CompanyRoot", parent);
        holder.gameObject.SetActive(false);

        // Comes before the sheet so that the page is the earlier sibling and the sheet draws over
        // it, and because work and rest are needed further down.
        var page = BuildAccompanyPage(holder, out var accompany, out var work, out var rest);

        // Becomes companyPanel, which Awake also takes as panelRoot when none is set. The
        // controller itself sits on the holder, so hiding this child leaves the accompany and
        // history pages beside it untouched.
        var sheetRoot = UIStyle.Stretched("CompanyPanel", holder);
        // Awake finds this button by the exact name BlackOutBtn and binds it to HideCompanyPanel.
        // The lookup goes through Button components, so the mask needs one, and it must be a
        // raycast target to receive taps.
        var dim = UIStyle.DimMask("BlackOutBtn", sheetRoot);
        dim.raycastTarget = true;
        dim.gameObject.AddComponent<Button>().targetGraphic = dim;
        var sheet = UIStyle.Panel("CompanySheet", sheetRoot, new Vector2(750f, 660f), UIStyle.Cream, 48f);
        HomeWidgets.At(sheet.rectTransform, 0.5f, 0f, new Vector2(0f, 300f));
        var title = UIStyle.Label("Title", sheet.rectTransform, "陪伴", 40f, UIStyle.Ink, new Vector2(400f, 60f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(title.rectTransform, 0f, 1f, new Vector2(40f, -40f));
        // Awake matches this name ignoring case, clears the button's listeners and binds
        // HideCompanyPanel, so a listener added here would be lost.
        var close = HomeWidgets.IconButton("CloseBTN", sheet.rectTransform, "close", "", 72f);
        HomeWidgets.At((RectTransform)close.transform, 1f, 1f, new Vector2(-32f, -34f));
        // StudyBtn and SleepBtn are matched exactly in Awake, which binds them to
        // OpenWorkAccompanyPanel and OpenRestAccompanyPanel.
        EntryCard(sheet.rectTransform, "StudyBtn", "work", "专注陪伴", "设定时长，陪你专心做事", new Vector2(0f, 60f));
        EntryCard(sheet.rectTransform, "SleepBtn", "rest", "休息陪伴", "放松一下，满10分钟有奖励", new Vector2(0f, -150f));
        // The controller's detailsBtn field is left unset here; Awake fills it by this exact name
        // and binds ShowCompanionshipHistory.
        var details = UIStyle.PillButton("detailsBtn", sheet.rectTransform, new Vector2(240f, 64f), "累计陪伴 ›", false);
        HomeWidgets.At((RectTransform)details.transform, 1f, 1f, new Vector2(-120f, -38f));
        var history = HistoryTemplates.Build(holder);
        var older = OlderPagesTemplates.Build(holder, work, rest);

        // Added while the holder is inactive, so Awake waits for the activation below and finds
        // companyPanel and the other references in place. On an active holder it would run at
        // once, with companyPanel still null, and return before binding the entry buttons.
        var company = holder.gameObject.AddComponent<CompanyPanelController>();
        // The same name ShowCompanyPanel passes to UIPanelManager.ShowPanel; the two must stay
        // equal.
        company.panelName = "Company";
        company.companyPanel = sheetRoot.gameObject;
        // The sheet rises from the bottom while the dim behind it fades in.
        company.animationType = PanelAnimationType.SlideFromBottom;
        // The hidden place is the shown place moved down by this distance. It exceeds the sheet's
        // height of 660 by 40, so a taller sheet needs a larger value.
        company.offscreenDistance = 700f;
        // UsesBottomSheet requires a rectangle other than panelRect. Giving it the inner sheet
        // lets that move alone; otherwise the base panel's animation would play.
        company.bottomSheetRoot = sheet.rectTransform;
        company.accompanyPanelController = accompany;
        company.workModePanel = work;
        company.companionshipHistoryPage = history.history;
        // With this set, ShowLegacyWorkTimeSelect uses the panel directly when the wheel dialog
        // fails, without asking the manager for it.
        company.workTimeSelectPanel = older.workTimeSelect;
        company.clickableRect = sheet.rectTransform;
        holder.gameObject.SetActive(true);
        // Follows the activation on purpose: the page's components wake with the holder first, and
        // then the page goes to sleep until it is opened. Switched off earlier, they would not
        // have woken yet.
        page.SetActive(false);
        return new Built(company, accompany, work, rest, older);
    }

    /// <summary>
    /// Returns nothing and adds no listener, since Awake finds the card by the given name and binds
    /// it.
    /// </summary>
    static void EntryCard(RectTransform parent, string name, string icon, string text, string hint, Vector2 position)
    {
        var card = UIStyle.Panel(name, parent, new Vector2(660f, 180f), Color.white, 36f, shadow: false, position);
        var badge = UIStyle.Panel("Badge", card.rectTransform, new Vector2(112f, 112f), UIStyle.Hex(0xFFEBD6), 56f, shadow: false);
        HomeWidgets.At(badge.rectTransform, 0f, 0.5f, new Vector2(36f, 0f));
        HomeWidgets.Picture("Icon", badge.rectTransform, HomeArt.Icon(icon), new Vector2(72f, 72f));
        var label = UIStyle.Label("Text", card.rectTransform, text, 36f, UIStyle.Ink, new Vector2(420f, 52f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(label.rectTransform, 0f, 0.5f, new Vector2(176f, 26f));
        var sub = UIStyle.Label("Hint", card.rectTransform, hint, 26f, UIStyle.Secondary, new Vector2(440f, 40f), TextAlignmentOptions.Left);
        HomeWidgets.At(sub.rectTransform, 0f, 0.5f, new Vector2(176f, -30f));
        // Sits on the card object itself, because Awake compares the name of the object that holds
        // the Button.
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
    }

    /// <summary>
    /// Returns the page object so that Build can switch it off after waking. Children are created
    /// from back to front, so moving a block changes what covers what.
    /// </summary>
    static GameObject BuildAccompanyPage(RectTransform holder, out AccompanyPanelController accompany, out WorkModePanel work, out RestModeController rest)
    {
        var page = UIStyle.Stretched("AccompanyPage", holder);
        // The page's own fill takes the taps meant for it; the backdrop over it covers any window at its aspect.
        page.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        var backdrop = UIStyle.Stretched("Backdrop", page);
        backdrop.gameObject.AddComponent<Image>();
        backdrop.gameObject.AddComponent<HomeBackdrop>();
        var back = HomeWidgets.IconButton("AccompanyBackBtn", page, "close", "", 80f);
        HomeWidgets.At((RectTransform)back.transform, 0f, 1f, new Vector2(70f, -120f));

        var companions = UIStyle.Rect("AccompanyCompanion", page, new Vector2(460f, 560f), new Vector2(0f, 60f));
        var selector = companions.gameObject.AddComponent<CompanionshipContorl>();
        foreach (var (name, data, pose) in new[] { ("Game_Companionship_Tuvel", "tuvel", "Game_Work_Working_tuvel"), ("Game_Companionship_Marra", "marra", "Idle_Sleep_marra") })
        {
            var view = UIStyle.Rect(name, companions, new Vector2(460f, 560f));
            var graphic = view.gameObject.AddComponent<SkeletonGraphic>();
            graphic.skeletonDataName = data;
            graphic.startingAnimation = pose;
            graphic.startingLoop = true;
            graphic.raycastTarget = false;
            // The scene shows the first companion; the selector's own operations are not called here.
            view.gameObject.SetActive(selector.companions.Count == 0);
            // Added only after the count is read above: the count is 0 for the first companion,
            // which stays active, and 1 for the second, which is switched off. Adding first would
            // hide both.
            selector.companions.Add(view.gameObject);
        }

        // The modules share a holder of their own: the panel framework raises a module among its siblings when it
        // shows it, and within the holder that keeps it under the page's tabs, buttons and ambience sheet.
        var modules = UIStyle.Stretched("Modules", page);
        work = Module(modules, "WorkModule", "倒计时", "WorkTimerText", out var workTimer, out var workMode).gameObject.AddComponent<WorkModePanel>();
        work.panelName = "WorkMode";
        // Find matches a direct child by name, so the string must equal the one given to Module.
        // The panel root is the module, not the page, so showing or hiding the work panel leaves
        // the page alone.
        work.panelRoot = modules.Find("WorkModule")!.gameObject;
        work.accompanyPanelRoot = page.gameObject;
        // One timer serves both modes here; the mode label is the shared one.
        work.workTimerRtxText = work.restTimerRtxText = workTimer;
        work.timerModeRtxText = workMode;
        // The module's mode label is discarded, so the rest controller gets no reference to it.
        rest = Module(modules, "RestModule", "正计时", "RestTimerText", out var restTimer, out _).gameObject.AddComponent<RestModeController>();
        rest.panelName = "RestMode";
        rest.panelRoot = modules.Find("RestModule")!.gameObject;
        rest.timerRtxText = restTimer;
        // The modules lie inside the accompany page, which takes the taps, the back swipe and the motion itself.
        work.animationType = PanelAnimationType.FadeOnly;
        foreach (var m in new CompanionshipSessionPanel[] { work, rest })
        {
            m.enableEdgeSwipeBack = false;
            m.closeOnOutsideClick = false;
        }

        var workTab = Tab(page, "WorkTab", "专注", new Vector2(-110f, -200f), "Image_1");
        var restTab = Tab(page, "RestTab", "休息", new Vector2(110f, -200f), "Image_2");
        var music = UIStyle.PillButton("MusicBtn", page, new Vector2(240f, 72f), "♪ 背景音", false, new Vector2(0f, -560f));
        var sheet = BuildMusicSheet(page, out var options, out var marks, out var cancel, out var confirm);
        var start = UIStyle.PillButton("StartBtn", page, new Vector2(360f, 104f), "开始", true, new Vector2(0f, -680f));
        // Has the same size and place as the start button and is the later sibling, so it covers
        // that button whenever both are active.
        var exit = UIStyle.PillButton("ExitBtn", page, new Vector2(360f, 104f), "结束", false, new Vector2(0f, -680f));

        accompany = page.gameObject.AddComponent<AccompanyPanelController>();
        accompany.workModule = work;
        accompany.restModule = rest;
        // Despite their names, workModePanel and restModel take the modules' root objects here;
        // the controllers go into workModule and restModule.
        accompany.workModePanel = work.panelRoot;
        accompany.restModel = rest.panelRoot;
        accompany.startButton = start;
        accompany.exitButton = exit;
        // The work page shows the same two buttons as its session starts, stops and finishes.
        work.startButton = start;
        work.runningButton = exit;
        accompany.backButton = back;
        accompany.workTabButton = workTab;
        accompany.restTabButton = restTab;
        // Clips are assigned by position: 0 is rain, 1 is cafe and any later index is cabin. A
        // fourth name would overwrite cabinClip, and reordering the names would change which clip
        // each field gets.
        for (int i = 0; i < GeneratedAudio.AmbienceNames.Length; i++)
        {
            var clip = GeneratedAudio.Ambience(GeneratedAudio.AmbienceNames[i], i);
            if (i == 0) accompany.rainClip = clip;
            else if (i == 1) accompany.cafeClip = clip;
            else accompany.cabinClip = clip;
        }
        accompany.musicButton = music;
        accompany.musicOptionsPanel = sheet;
        // Buttons and marks are parallel arrays: index i in both belongs to the same option card.
        accompany.ambienceButtons = options;
        accompany.ambienceSelectedMarks = marks;
        accompany.closeMusicButton = cancel;
        accompany.confirmMusicButton = confirm;
        return page.gameObject;
    }

    /// <summary>A tab: a pill with its label and the selected underline, which the page finds by its name.</summary>
    static Button Tab(RectTransform page, string name, string text, Vector2 position, string visualName)
    {
        var rt = UIStyle.Rect(name, page, new Vector2(200f, 72f));
        HomeWidgets.At(rt, 0.5f, 1f, position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(1f, 1f, 1f, 0.7f);
        image.cornerRadius = 36f;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        UIStyle.Stretch(UIStyle.Label("Text", rt, text, 30f, UIStyle.Primary, new Vector2(200f, 72f), bold: true).rectTransform);
        UIStyle.Panel(visualName, rt, new Vector2(64f, 8f), UIStyle.Accent, 4f, shadow: false, new Vector2(0f, -30f));
        return button;
    }

    /// <summary>The ambience sheet: three options with a selected mark each, 取消 and 确定.</summary>
    static GameObject BuildMusicSheet(RectTransform page, out Button?[] options, out GameObject?[] marks, out Button cancel, out Button confirm)
    {
        // Holds both the dim and the sheet, so switching this one object shows or hides them
        // together.
        var root = UIStyle.Stretched("MusicOptionsPanel", page);
        var dim = UIStyle.DimMask("MusicDim", root);
        // Takes taps beside the sheet so they do not reach the page below. It has no Button, so
        // such a tap triggers nothing here.
        dim.raycastTarget = true;
        var sheet = UIStyle.Panel("MusicSheet", root, new Vector2(750f, 620f), UIStyle.Cream, 48f);
        HomeWidgets.At(sheet.rectTransform, 0.5f, 0f, new Vector2(0f, 290f));
        var title = UIStyle.Label("MusicTitle", sheet.rectTransform, "背景音", 36f, UIStyle.Ink, new Vector2(400f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -36f));
        // The size 3 matches the loop below, which also indexes
        // AccompanyPanelController.AmbienceNames; fewer than three names there would throw.
        options = new Button?[3];
        marks = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // Cards step down by 112, giving y 150, 38 and -74; at a height of 96 that leaves gaps
            // of 16.
            var card = UIStyle.Panel("MusicOption_" + i, sheet.rectTransform, new Vector2(640f, 96f), Color.white, 28f, shadow: false, new Vector2(0f, 150f - i * 112f));
            var label = UIStyle.Label("Text", card.rectTransform, AccompanyPanelController.AmbienceNames[i], 30f, UIStyle.Ink, new Vector2(400f, 48f), TextAlignmentOptions.Left);
            HomeWidgets.At(label.rectTransform, 0f, 0.5f, new Vector2(40f, 0f));
            var mark = UIStyle.Label("SelectMark", card.rectTransform, "✓", 40f, UIStyle.Accent, new Vector2(60f, 60f), bold: true);
            HomeWidgets.At(mark.rectTransform, 1f, 0.5f, new Vector2(-50f, 0f));
            var button = card.gameObject.AddComponent<Button>();
            button.targetGraphic = card;
            options[i] = button;
            marks[i] = mark.gameObject;
        }
        // The buttons' centres are 320 apart and each is 290 wide, which leaves 30 between them.
        cancel = UIStyle.PillButton("MusicCancelBtn", sheet.rectTransform, new Vector2(290f, 92f), "取消", false, new Vector2(-160f, -232f));
        confirm = UIStyle.PillButton("MusicConfirmBtn", sheet.rectTransform, new Vector2(290f, 92f), "确定", true, new Vector2(160f, -232f));
        return root.gameObject;
    }

    static RectTransform Module(RectTransform page, string name, string mode, string timerName, out RichText timer, out RichText modeLabel)
    {
        // Both modules get this same place and size, so they overlap exactly and are meant to be
        // shown one at a time.
        var module = UIStyle.Panel(name, page, new Vector2(560f, 220f), new Color(1f, 1f, 1f, 0.92f), 40f, position: new Vector2(0f, -380f)).rectTransform;
        modeLabel = UIStyle.Label(name + "ModeText", module, mode, 28f, UIStyle.Secondary, new Vector2(400f, 40f), position: new Vector2(0f, 60f));
        timer = UIStyle.Label(timerName, module, "00 : 00 : 00", 72f, UIStyle.Ink, new Vector2(520f, 100f), bold: true, position: new Vector2(0f, -20f));
        return module;
    }
}
