/*
 * Fills a poster for one diary day from the arguments its presenter passes to SetData. SetData
 * wires the references, binds the buttons, writes texts and pictures, and refreshes the calendar
 * last. References may be set beforehand or found by name in the hierarchy, and a missing one is
 * skipped. Both calendar forms look days up through EntryOn in currentArgs, so that field has to
 * be set before they are drawn. Saving and sharing are handed to one SharePosterCapture, while
 * closing is raised as an event for the presenter.
 */
using Nubero.Engine.UI;
using System.Globalization;
using Nubero.UI;

/// <summary>
/// One diary day as a poster to save or share: the text, the mood and the month's count, in the diary's own
/// layout or in the companionship poster's layout (a month calendar and label/value rows), whichever the
/// template holds. It only shows what it is given.
/// </summary>
public sealed class AiDiarySharePreviewPopupView : UIView
{
    public const string UIName = "AiDiarySharePreviewPopup";
    const string Tag = "[AiDiaryShare]";
    public const string DefaultDiaryText = "今天留下的记录不多，但这一页仍然值得被轻轻收起。";
    const string SharePanel = "PreviewPanel/PosterRoot/SharePanel/";

    public Button? closeButton, backgroundCloseButton, saveButton, shareButton;
    public RectTransform? posterRoot;
    public Image? backgroundImage;
    public CalendarMonthView? calendarView;
    public RichText? diaryText, moodText, userNameText, dateText, dailyUnitText;
    public RichText? moodLabelText, moodValueText, moodUnitText, characterLabelText, characterValueText, characterUnitText;
    public RichText? monthCountPrefixText, monthCountText, monthCountSuffixText, watermarkText, illustrationHintText;
    public Image? moodImage, moodBackground, illustrationImage;
    public RichText?[]? calendarDayTexts;
    public Image?[]? calendarMoodDots, calendarHighlights;
    public AiDiaryMoodIconEntry[]? moodIcons;

    AiDiarySharePreviewArgs? currentArgs;
    SharePosterCapture? capture;

    public event Action? CloseClicked;

    public AiDiarySharePreviewArgs? CurrentArgs => currentArgs;
    /// <summary>
    /// Made on first access, which normally happens in AutoWire, so the poster root and background
    /// are already set when a button uses it.
    /// </summary>
    public SharePosterCapture Capture => capture ??= new SharePosterCapture(this, SharePosterCapture.Diary);

    protected override UIPresenter CreatePresenter() => new AiDiarySharePreviewPresenter(this);

    protected override void OnCreate()
    {
        AutoWire();
        BindButtons();
    }

    protected override void OnDestroy()
    {
        // Reads the field and not the property, so that a view without a capture does not create
        // one only to stop it.
        capture?.Stop();
        UnbindButtons();
    }

    void RaiseClose() => CloseClicked?.Invoke();

    void Save() => Capture.SavePoster();
    void Share() => Capture.SharePoster();

    public void BindButtons()
    {
        // OnCreate and each SetData both bind, so old listeners are taken off first. Without this,
        // one tap on save after two binds would save twice.
        UnbindButtons();
        closeButton?.onClick.AddListener(RaiseClose);
        // Both fields can hold the same Button, for example when the view's own node carries it.
        // The comparison keeps one tap from raising the close event twice.
        if (backgroundCloseButton != null && backgroundCloseButton != closeButton) backgroundCloseButton.onClick.AddListener(RaiseClose);
        saveButton?.onClick.AddListener(Save);
        shareButton?.onClick.AddListener(Share);
    }

    void UnbindButtons()
    {
        closeButton?.onClick.RemoveListener(RaiseClose);
        backgroundCloseButton?.onClick.RemoveListener(RaiseClose);
        saveButton?.onClick.RemoveListener(Save);
        shareButton?.onClick.RemoveListener(Share);
    }

    /// <summary>
    /// Looks only at the first node with that name. If that node has no RichText the result is
    /// null, and the search does not go on to a later node.
    /// </summary>
    static RichText? Text(Transform t, string name) => AiDiaryTabView.Deep(t, name)?.GetComponent<RichText>();
    static RichText? AtPath(Transform t, string path) => AiDiaryTabView.PathFind(t, path)?.GetComponent<RichText>();

    /// <summary>
    /// Runs on creation and again in each SetData. The ??= lines keep a reference that is already
    /// there, so a repeated run only fills gaps; the diary and mood texts follow a different rule
    /// below.
    /// </summary>
    public void AutoWire()
    {
        var t = transform;
        closeButton ??= AiDiaryTabView.Deep(t, "deletctButton", "CloseButton", "BackgroundCloseButton")?.GetComponent<Button>();
        backgroundCloseButton ??= GetComponent<Button>();
        saveButton ??= AiDiaryTabView.Deep(t, "SaveButton")?.GetComponent<Button>();
        shareButton ??= AiDiaryTabView.Deep(t, "ShareButton")?.GetComponent<Button>();
        posterRoot ??= AiDiaryTabView.Deep(t, "PosterRoot") as RectTransform;
        backgroundImage ??= AiDiaryTabView.Deep(t, "background")?.GetComponent<Image>();
        calendarView ??= GetComponentInChildren<CalendarMonthView>(true);
        // ContentText inside the poster replaces even a reference set beforehand. Only when it is
        // absent does the preset value stay, and only when that is null too are the other two
        // names tried. The mood text below works the same way.
        var found = AtPath(t, SharePanel + "ContentText") ?? (posterRoot != null ? Text(posterRoot, "ContentText") : null);
        if (found != null) diaryText = found;
        diaryText ??= AtPath(t, SharePanel + "DailySummaryText/MonthTotalText") ?? Text(t, "DiaryText");
        var mood = AtPath(t, SharePanel + "DailySummaryText/MoodText") ?? (posterRoot != null ? Text(posterRoot, "MoodText") : null);
        if (mood != null) moodText = mood;
        moodText ??= AtPath(t, SharePanel + "DailySummaryText/MonthTotalText (2)") ?? Text(t, "MoodText");
        userNameText ??= AtPath(t, SharePanel + "Text (Rtx)") ?? Text(t, "UserNameText");
        dateText ??= AtPath(t, SharePanel + "Text (Rtx) (1)") ?? Text(t, "DateText");
        // Has no second name to fall back on. Whether it is found also decides the layout, through
        // UsesCompanionshipLayout.
        dailyUnitText ??= AtPath(t, SharePanel + "DailySummaryText/MonthTotalText (1)");
        moodLabelText ??= AtPath(t, SharePanel + "WorkSummaryText/MonthTotalText");
        moodValueText ??= AtPath(t, SharePanel + "WorkSummaryText/MonthTotalText (2)");
        moodUnitText ??= AtPath(t, SharePanel + "WorkSummaryText/MonthTotalText (1)");
        characterLabelText ??= AtPath(t, SharePanel + "WorkSummaryText (1)/MonthTotalText");
        characterValueText ??= AtPath(t, SharePanel + "WorkSummaryText (1)/MonthTotalText (2)");
        characterUnitText ??= AtPath(t, SharePanel + "WorkSummaryText (1)/MonthTotalText (1)");
        monthCountPrefixText ??= AtPath(t, SharePanel + "MonthToal/MonthTotalText");
        monthCountText ??= AtPath(t, SharePanel + "MonthToal/MonthTotalText (2)") ?? Text(t, "MonthCountText");
        monthCountSuffixText ??= AtPath(t, SharePanel + "MonthToal/MonthTotalText (1)");
        watermarkText ??= Text(t, "WatermarkText");
        illustrationHintText ??= Text(t, "IllustrationHintText");
        moodImage ??= AiDiaryTabView.Deep(t, "MoodImage")?.GetComponent<Image>();
        // Passed on after the lookups, so the capture works with the nodes just found.
        Capture.posterRoot = posterRoot;
        Capture.backgroundImage = backgroundImage;
    }

    /// <summary>
    /// No entry and an entry without a mood both count as Calm, so the name, colour and icon
    /// lookups get a real level.
    /// </summary>
    static AiDiaryMoodLevel MoodOf(AiDiaryEntry? entry) =>
        entry == null || entry.moodLevel == AiDiaryMoodLevel.None ? AiDiaryMoodLevel.Calm : entry.moodLevel;

    /// <summary>
    /// One of the three parts is enough. It reads wired references, so it is only meaningful after
    /// AutoWire.
    /// </summary>
    public bool UsesCompanionshipLayout => calendarView != null || dailyUnitText != null || monthCountPrefixText != null;

    public void SetData(AiDiarySharePreviewArgs? args)
    {
        AutoWire();
        BindButtons();
        // Also reached when the presenter was opened with another argument type. The poster then
        // shows today, the default text and a month count of 0.
        args ??= new AiDiarySharePreviewArgs(AiDiaryDateUtility.ChinaToday, null, null);
        currentArgs = args;
        var entry = args.entry;
        var day = args.selectedDate;
        var mood = MoodOf(entry);
        string moodName = AiDiaryMoodFormatter.GetDisplayName(mood, entry?.moodLabel);
        // Entries outside the selected month or without a diary are left out. With the 15th of
        // March selected, diaries on the 1st and 9th of March and the 2nd of April give 2.
        int monthCount = args.monthEntries.Count(e => e.hasDiary && e.date.Year == day.Year && e.date.Month == day.Month);
        string text = entry != null && !string.IsNullOrWhiteSpace(entry.contentFinal) ? entry.contentFinal : DefaultDiaryText;
        // The name comes from the stored preferences. A missing or blank one is replaced by the
        // placeholder, so the label never shows a bare "@".
        string user = (PlayerPrefs.GetString("nickname", "") ?? "").Trim();
        if (user.Length == 0) user = "用户名五字";

        Set(userNameText, "@" + user);
        Set(dateText, day.Year + "年" + day.Month + "月" + day.Day + "日");
        if (diaryText != null)
        {
            // Wrapping allows the second line, and longer text is cut there with an ellipsis, so a
            // long diary cannot grow over the rest of the poster.
            diaryText.enableWordWrapping = true;
            diaryText.maxVisibleLines = 2;
            diaryText.overflowMode = TextOverflowMode.Ellipsis;
            Set(diaryText, text);
        }
        Set(moodText, "当天，我的心情是" + moodName);
        if (UsesCompanionshipLayout)
        {
            dailyUnitText?.gameObject.SetActive(false);
            Set(moodLabelText, "今日心情");
            Set(moodValueText, moodName);
            Set(moodUnitText, "");
            Set(characterLabelText, "日记角色");
            // Only character 2 gives the first name; other ids and a missing entry give the
            // second.
            Set(characterValueText, entry?.characterId == 2 ? "Marra" : "Tuvel");
            Set(characterUnitText, "");
            Set(monthCountPrefixText, "本月，记录了日记");
            Set(monthCountText, monthCount.ToString(CultureInfo.InvariantCulture));
            Set(monthCountSuffixText, "天");
        }
        else if (monthCountText != null)
        {
            // This layout has one label for words and number together, so rich text must be on or
            // the size and colour tags would be printed as text.
            monthCountText.richText = true;
            monthCountText.text = "本月，记录了日记\n<size=38><color=#F5A623><b>" + monthCount + "</b></color></size> 天";
        }
        Set(watermarkText, "Nubero AI 日记");
        Set(illustrationHintText, "插画占位\n后续替换 Image");
        if (moodBackground != null) moodBackground.color = AiDiaryMoodFormatter.GetColor(mood);
        if (moodImage != null)
        {
            // The icon needs a written diary, unlike the mood text, which falls back to Calm even
            // without an entry.
            var sprite = entry is { hasDiary: true } ? AiDiaryMoodIconEntry.Find(moodIcons, mood) : null;
            moodImage.sprite = sprite;
            // A missing sprite clears the alpha here and switches the object off below; a later
            // call with a sprite undoes both.
            moodImage.color = new Color(1f, 1f, 1f, sprite != null ? 1f : 0f);
            moodImage.preserveAspect = true;
            moodImage.gameObject.SetActive(sprite != null);
        }
        if (illustrationImage != null)
        {
            illustrationImage.sprite = entry?.illustrationSprite;
            // White leaves the sprite's own colours unchanged. Without a sprite the image stays
            // visible as a pale blue panel.
            illustrationImage.color = entry?.illustrationSprite != null ? Color.white : new Color(212f / 255f, 234f / 255f, 244f / 255f, 1f);
        }
        RefreshCalendar();
        Debug.Log(Tag + " Preview data applied: date=" + AiDiaryApiClient.FormatDiaryDate(day) + ", hasEntry=" + (entry?.hasDiary ?? false)
            + ", mood=" + mood + ", monthCount=" + monthCount);
    }

    static void Set(RichText? label, string text)
    {
        if (label != null) label.text = text;
    }

    /// <summary>
    /// Compares dates without their time; if two entries share a day, the first in the list wins.
    /// </summary>
    AiDiaryEntry? EntryOn(DateTime day) => currentArgs?.monthEntries.FirstOrDefault(e => e.date.Date == day.Date);

    void RefreshCalendar()
    {
        if (currentArgs == null) return;
        var day = currentArgs.selectedDate;
        if (calendarView != null)
        {
            calendarView.SetDateBounds(null, null);
            calendarView.SetDateSelectablePredicate(null);
            // The calendar calls these functions when it draws, so they are set before SetDate and
            // Rebuild, and they read the current arguments at that moment.
            calendarView.SetDateMarkerPredicate(d => EntryOn(d)?.hasDiary == true);
            calendarView.SetDateMarkerSpriteProvider(d => EntryOn(d) is { hasDiary: true } e && moodIcons != null ? AiDiaryMoodIconEntry.Find(moodIcons, MoodOf(e)) : null);
            calendarView.SetDateMarkerPointVisible(false);
            calendarView.SetDate(day);
            calendarView.Rebuild();
            // The calendar is only a picture on the poster, so its group lets taps pass and no
            // other day can be chosen. The group is added once and found again on later refreshes.
            var group = calendarView.GetComponent<CanvasGroup>() ?? calendarView.gameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
        }
        if (calendarDayTexts == null) return;
        var first = new DateTime(day.Year, day.Month, 1);
        // Sunday counts as 0, so the grid starts on the Sunday on or before the 1st. If the 1st is
        // a Wednesday, value 3, it lands in cell 3. The arguments never hold a year below 2, so
        // stepping back stays within the range of DateTime.
        var start = first.AddDays(-(int)first.DayOfWeek);
        for (int i = 0; i < calendarDayTexts.Length; i++)
        {
            var date = start.AddDays(i);
            var entry = EntryOn(date);
            bool selected = date == day;
            if (calendarDayTexts[i] is { } label)
            {
                label.text = date.Day.ToString(CultureInfo.InvariantCulture);
                label.color = selected ? Color.white
                    : date.Month == day.Month ? new Color(115f / 255f, 82f / 255f, 54f / 255f, 1f) : new Color(175f / 255f, 154f / 255f, 132f / 255f, 110f / 255f);
            }
            // The highlight and dot arrays may be shorter than the day texts or hold empty places,
            // so each is checked on its own.
            if (calendarHighlights != null && i < calendarHighlights.Length && calendarHighlights[i] is { } highlight)
            {
                highlight.gameObject.SetActive(selected);
                highlight.color = AiDiaryMoodFormatter.GetColor(MoodOf(entry));
            }
            if (calendarMoodDots != null && i < calendarMoodDots.Length && calendarMoodDots[i] is { } dot)
            {
                // The selected day shows its highlight in the mood colour instead of a dot.
                dot.gameObject.SetActive(entry is { hasDiary: true } && !selected);
                dot.color = AiDiaryMoodFormatter.GetColor(MoodOf(entry));
            }
        }
    }
}
