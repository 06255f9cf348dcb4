/*
 * Runs either the first-run wizard or the plain edit form over one record, currentData, as
 * panelType says. In the wizard, Start loads the record, fills the labels and then sets up the
 * wheels, whose handlers write the record and its label together. Next reads the labels back into
 * the record, and Advance shows the following page or finishes. A change of account only raises a
 * flag; the next OnEnable then runs the same start again, so the setup has to stand being
 * repeated.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The first-run wizard: name, sex, birthday and MBTI pages in a fixed order. Wheels write the record as they
/// move, so skipping a page still sends what its wheel shows; finishing caches the record, posts the whole record
/// and hands over to the home shell. A blank name blocks Next without a message.
/// </summary>
public partial class PersonalEditPanel : MonoBehaviour
{
    /// <summary>
    /// The values double as page indexes and must match the order of firstProfileSteps and
    /// firstStepPages.
    /// </summary>
    public enum FirstProfileStep { Name = 0, Sex = 1, Birth = 2, MBTI = 3 }

    public const int FirstNameMaxLength = 6;
    public const int FirstSexPickerFontSize = 30;
    public const int FirstMbtiPickerFontSize = 30;
    public const string GenderHidden = "不展示";
    public const string GenderMale = "男";
    public const string GenderFemale = "女";
    /// <summary>
    /// Each entry resolves to itself in ResolveGenderFromLabel; an option it did not know would be
    /// stored as 男.
    /// </summary>
    public static readonly string[] firstSexOptions = { "男", "女", "不展示" };
    const string Tag = "[PersonalEdit]";

    public PersonalEditPanelType panelType = PersonalEditPanelType.First;
    public InputField? nameInputField;
    public InputField? phoneInputField;
    public RichText? sexText;
    public RichText? birthText;
    public RichText? mbtiText;
    public RichText? cityText;
    public Button? sexButton;
    public Button? birthButton;
    public Button? mbtiButton;
    public Button? cityButton;
    public Button? saveButton;
    public Button? cancelButton;
    public Button? skipBtn;
    public Button? firstBackButton;
    public ScrollPickerPanel_ScheduleStyle? scrollPicker;
    public Image? avatar_img;
    public GameObject? firstNamePage;
    public GameObject? firstSexPage;
    public GameObject? firstBirthPage;
    public GameObject? firstMBTIPage;

    /// <summary>
    /// Null until the stored profile is loaded or the fetch replies, so the handlers check it
    /// first. Cancel and a new account put a new object here, so keep no reference to the old one.
    /// </summary>
    internal UserProfileData? currentData;
    readonly FirstProfileStep[] firstProfileSteps = { FirstProfileStep.Name, FirstProfileStep.Sex, FirstProfileStep.Birth, FirstProfileStep.MBTI };
    /// <summary>
    /// Empty until the wizard's setup has run; GoToFirstProfileStep refuses to work before that.
    /// </summary>
    GameObject?[] firstStepPages = Array.Empty<GameObject?>();
    internal int currentFirstStepIndex;
    RichText? firstNameCountText;
    RichText? saveButtonLabel;
    RichText? skipButtonLabel;
    internal ScrollSnapColumnController? firstSexPicker;
    internal ScrollSnapColumnController? firstMbtiPicker;
    internal ScrollSnapColumnController[] firstBirthPickers = Array.Empty<ScrollSnapColumnController>();
    /// <summary>
    /// True while the day wheel is being rebuilt. It blocks both a nested rebuild and the writing
    /// of a half-changed date.
    /// </summary>
    bool isUpdatingFirstBirthPicker;
    /// <summary>
    /// The kind the popup was opened for; a confirmed choice is applied to this field.
    /// </summary>
    ProfilePickers.Kind openPicker;
    /// <summary>
    /// Set by Start. The first OnEnable comes before Start, so it must not begin the wizard by
    /// itself.
    /// </summary>
    bool setUp;
    IDisposable? accountBinding;
    bool accountChanged;

    /// <summary>
    /// Wires the buttons and the popup for both modes. The popup events attached here are taken off
    /// again in OnDestroy, since the popup is a separate object that may outlive this page.
    /// </summary>
    protected override void Awake()
    {
        ButtonBinding.Replace(sexButton, OnSexButtonClicked);
        ButtonBinding.Replace(birthButton, OnBirthButtonClicked);
        ButtonBinding.Replace(mbtiButton, OnMBTIButtonClicked);
        ButtonBinding.Replace(cityButton, OnCityButtonClicked);
        ButtonBinding.Replace(saveButton, OnSaveButtonClicked);
        ButtonBinding.Replace(cancelButton, OnCancelButtonClicked);
        ButtonBinding.Replace(skipBtn, OnSkipButtonClicked);
        ButtonBinding.Replace(firstBackButton, OnFirstBackButtonClicked);
        if (scrollPicker != null)
        {
            scrollPicker.OnConfirmed += OnPickerConfirmed;
            scrollPicker.OnCancelled += OnPickerCancelled;
            scrollPicker.OnColumnChanged += OnPickerColumnChanged;
        }
    }


    protected override void OnDestroy()
    {
        // Disposing the binding stops account changes from reaching a destroyed page. It is null
        // in edit mode, which never subscribes.
        accountBinding?.Dispose();
        accountBinding = null;
        if (scrollPicker != null)
        {
            scrollPicker.OnConfirmed -= OnPickerConfirmed;
            scrollPicker.OnCancelled -= OnPickerCancelled;
            scrollPicker.OnColumnChanged -= OnPickerColumnChanged;
        }
        nameInputField?.onValueChanged.RemoveListener(RefreshNameCount);
        if (firstSexPicker != null) firstSexPicker.OnValueChanged -= OnFirstSexChanged;
        foreach (var p in firstBirthPickers) UnbindFirstBirthPicker(p);
    }

    protected override void Start()
    {
        if (setUp) return;
        setUp = true;
        if (panelType != PersonalEditPanelType.First)
        {
            // The form is filled when the reply arrives and calls UpdateUI again; while
            // currentData is still null, the call below returns at once.
            InitUserData();
            UpdateUI();
            return;
        }
        StartFirstProfileFlow();
        // The next account starts the wizard anew when it is next shown (its sign-in has stored its fields by then):
        // first step, nothing of the previous one's answers.
        accountBinding = CurrentAccount.OnChange(() => accountChanged = true);
    }

    protected override void OnEnable()
    {
        // The flag is cleared before the restart, so hiding and showing the page again keeps the
        // answers until the account changes once more.
        if (!setUp || !accountChanged) return;
        accountChanged = false;
        StartFirstProfileFlow();
    }

    void StartFirstProfileFlow()
    {
        // The order matters: the setup dereferences the loaded record without a check, and it
        // overwrites some of the texts UpdateUI has just set.
        LoadUserData();
        UpdateUI();
        SetupFirstProfileFlow();
    }

    public void UpdateUI()
    {
        if (currentData == null) return;
        if (nameInputField != null)
        {
            // The wizard shows an empty name even when one is stored, so the user has to type it.
            // Cancel comes through here too and empties the input in the wizard.
            nameInputField.text = panelType == PersonalEditPanelType.First ? "" : currentData.nickname;
            RefreshNameCount(nameInputField.text);
        }
        if (phoneInputField != null) phoneInputField.text = currentData.phone_number;
        if (sexText != null) sexText.text = currentData.gender;
        if (birthText != null) birthText.text = currentData.birth_date;
        if (mbtiText != null) mbtiText.text = currentData.mbti_type;
        if (cityText != null) cityText.text = currentData.city_name;
    }

    /// <summary>The display label for a stored gender: empty when it names none.</summary>
    public static string ResolveGenderFromLabel(string? label)
    {
        if (string.IsNullOrWhiteSpace(label)) return "";
        string t = label.Trim();
        // Matches by substring, male first: " 女性 " gives 女, and a text with both characters gives
        // 男. 其他 is turned into 不展示.
        if (t.Contains(GenderMale, StringComparison.Ordinal)) return GenderMale;
        if (t.Contains(GenderFemale, StringComparison.Ordinal)) return GenderFemale;
        if (t.Contains("其他", StringComparison.Ordinal) || t.Contains(GenderHidden, StringComparison.Ordinal)) return GenderHidden;
        return "";
    }

    public static string GetNormalizedGender(string? gender, string fallback)
    {
        // The fallback is returned as it is, without being checked against the known labels.
        string g = ResolveGenderFromLabel(gender);
        return g.Length > 0 ? g : fallback;
    }

    public static GameObject? FindChildByName(GameObject? root, string name)
    {
        if (root == null) return null;
        if (root.name == name) return root;
        // Hidden children are searched as well, which the wizard needs because all its pages but
        // the current one are inactive. With several equal names the first one found wins.
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.name == name) return t.gameObject;
        return null;
    }

    static RichText? FirstLabel(Button? button) => button != null ? button.GetComponentInChildren<RichText>(true) : null;

    void SetupFirstProfileFlow()
    {
        firstStepPages = new[] { firstNamePage, firstSexPage, firstBirthPage, firstMBTIPage };
        // A popup left open from an earlier run would otherwise stay over the first page.
        ClosePicker();
        currentData!.nickname = "";
        saveButtonLabel = FirstLabel(saveButton);
        skipButtonLabel = FirstLabel(skipBtn);
        if (nameInputField != null)
        {
            firstNameCountText = FindChildByName(firstNamePage, "CountText")?.GetComponent<RichText>();
            nameInputField.characterLimit = FirstNameMaxLength;
            // Removing before adding leaves one listener however often the setup runs. The wheels
            // below follow the same pattern.
            nameInputField.onValueChanged.RemoveListener(RefreshNameCount);
            nameInputField.onValueChanged.AddListener(RefreshNameCount);
            nameInputField.text = "";
            RefreshNameCount("");
        }
        // Awake attached these clicks for the popup; in the wizard the two fields are chosen on
        // their own pages.
        birthButton?.onClick.RemoveListener(OnBirthButtonClicked);
        mbtiButton?.onClick.RemoveListener(OnMBTIButtonClicked);

        firstSexPicker = firstSexPage != null ? firstSexPage.GetComponentInChildren<ScrollSnapColumnController>(true) : null;
        string gender = ResolveGenderFromLabel(currentData.gender);
        // An empty or unknown gender starts the wheel on 男, which is then what a user who skips
        // the page sends.
        if (gender.Length == 0) gender = GenderMale;
        if (firstSexPicker == null) Debug.LogWarning(Tag + " 首次性别页未找到 ScrollSnapColumnController，性别页将只读取 sexText 当前值。");
        else
        {
            firstSexPicker.fontSizeOverride = FirstSexPickerFontSize;
            firstSexPicker.Setup(firstSexOptions, gender);
            firstSexPicker.OnValueChanged -= OnFirstSexChanged;
            firstSexPicker.OnValueChanged += OnFirstSexChanged;
            // The wheel's starting value is written at once, since the user may never move it and
            // no change event would then arrive.
            SelectFirstProfileGender(firstSexPicker.GetSelectedValue());
        }
        BindFirstBirthPickers();
        // Must come before the lookup below, or a wheel built here would not be found.
        EnsureMbtiLayout();
        firstMbtiPicker = firstMBTIPage != null ? firstMBTIPage.GetComponentInChildren<ScrollSnapColumnController>(true) : null;
        if (firstMbtiPicker == null) Debug.LogWarning(Tag + " 首次 MBTI 页未找到 ScrollSnapColumnController。");
        else
        {
            firstMbtiPicker.fontSizeOverride = FirstMbtiPickerFontSize;
            // A blank type starts on the first option, and the call after Setup writes it to the
            // record, so skipping this page still sends a type.
            string mbti = string.IsNullOrWhiteSpace(currentData.mbti_type) ? ProfilePickers.mbtiOptions[0] : currentData.mbti_type;
            firstMbtiPicker.Setup(ProfilePickers.mbtiOptions, mbti);
            firstMbtiPicker.OnValueChanged -= OnFirstMbtiChanged;
            firstMbtiPicker.OnValueChanged += OnFirstMbtiChanged;
            OnFirstMbtiChanged(0, firstMbtiPicker.GetSelectedValue());
        }
        // Repeated for a page without a sex wheel, where nothing above has replaced an empty or
        // unknown stored gender.
        gender = ResolveGenderFromLabel(currentData.gender);
        currentData.gender = gender.Length > 0 ? gender : GenderMale;
        if (sexText != null) sexText.text = currentData.gender;
        if (skipBtn != null) skipBtn.gameObject.SetActive(true);
        GoToFirstProfileStep(0);
    }

    void RefreshNameCount(string text)
    {
        // Two typed characters show as "2/6 字符". Length counts UTF-16 units, so an emoji outside
        // the basic plane counts as two.
        if (firstNameCountText != null) firstNameCountText.text = string.Format("{0}/{1} 字符", (text ?? "").Length, FirstNameMaxLength);
    }

    void OnFirstSexChanged(int index, string value) => SelectFirstProfileGender(value);

    void SelectFirstProfileGender(string label)
    {
        if (currentData == null) return;
        string g = ResolveGenderFromLabel(label);
        // The label is set along with the record because Next and the finish copy the label's text
        // back into the record.
        currentData.gender = g.Length > 0 ? g : GenderMale;
        if (sexText != null) sexText.text = currentData.gender;
    }

    void OnFirstMbtiChanged(int index, string value)
    {
        if (currentData == null) return;
        currentData.mbti_type = value;
        if (mbtiText != null) mbtiText.text = value;
    }

    void BindFirstBirthPickers()
    {
        if (firstBirthPage == null) return;
        EnsureBirthLayout();
        // Read again after the layout step, so wheels just built are included. The first three in
        // hierarchy order are taken as year, month and day.
        firstBirthPickers = firstBirthPage.GetComponentsInChildren<ScrollSnapColumnController>(true);
        if (firstBirthPickers.Length < 3)
        {
            Debug.LogWarning(Tag + " 首次生日页未找到完整的三列 ScrollSnapColumnController。");
            return;
        }
        var (y, m, d) = DatePickerDataSource.ParseDate(currentData?.birth_date);
        string[] days;
        // Generating the days doubles as the check of the stored date. On failure year, month and
        // day are all replaced, or the wheels would be set to the rejected values; month and day
        // get two digits, March being "03".
        try { days = DatePickerDataSource.GenerateDays(int.Parse(y), int.Parse(m)); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or FormatException or OverflowException)
        {
            // A stored year the calendar rejects starts the wheels on today, as the popup does.
            var today = DeviceClock.Now;
            (y, m, d) = (today.Year.ToString(), today.Month.ToString("00"), today.Day.ToString("00"));
            days = DatePickerDataSource.GenerateDays(today.Year, today.Month);
        }
        firstBirthPickers[0].Setup(DatePickerDataSource.GenerateYears(), y);
        firstBirthPickers[1].Setup(DatePickerDataSource.GenerateMonths(), m);
        firstBirthPickers[2].Setup(days, d);
        for (int i = 0; i < 3; i++)
        {
            var p = firstBirthPickers[i];
            p.fontSizeOverride = 30;
            UnbindFirstBirthPicker(p);
            // A new year or month can change the number of days, so those two wheels rebuild the
            // third; the day wheel only writes the date.
            if (i < 2) p.OnValueChanged += OnFirstBirthYearOrMonthChanged;
            else p.OnValueChanged += OnFirstBirthDayChanged;
        }
        // Puts the starting date into the record, so skipping the page sends the date shown on the
        // wheels.
        WriteFirstBirth();
    }

    void OnFirstBirthYearOrMonthChanged(int index, string value) => RefreshFirstBirthDays();

    void OnFirstBirthDayChanged(int index, string value) => WriteFirstBirth();

    void UnbindFirstBirthPicker(ScrollSnapColumnController p)
    {
        p.OnValueChanged -= OnFirstBirthYearOrMonthChanged;
        p.OnValueChanged -= OnFirstBirthDayChanged;
    }

    void RefreshFirstBirthDays()
    {
        // Setting up the day wheel may raise change events; the flag keeps them from starting
        // another rebuild.
        if (isUpdatingFirstBirthPicker || firstBirthPickers.Length < 3) return;
        isUpdatingFirstBirthPicker = true;
        int year = int.Parse(firstBirthPickers[0].GetSelectedValue());
        int month = int.Parse(firstBirthPickers[1].GetSelectedValue());
        string dayText = firstBirthPickers[2].GetSelectedValue();
        // An empty day wheel counts as day 1. Going from 31 January to February shortens the list,
        // so the day passes through CorrectDay before it is selected.
        int day = dayText.Length == 0 ? 1 : int.Parse(dayText);
        firstBirthPickers[2].Setup(DatePickerDataSource.GenerateDays(year, month), DatePickerDataSource.CorrectDay(year, month, day));
        // Must be lowered before the write, which returns at once while the flag is up.
        isUpdatingFirstBirthPicker = false;
        WriteFirstBirth();
    }

    void WriteFirstBirth()
    {
        // During a rebuild the wheels can hold the new month with the old day, so nothing is
        // written until all three agree.
        if (isUpdatingFirstBirthPicker || currentData == null || firstBirthPickers.Length < 3) return;
        currentData.birth_date = DatePickerDataSource.FormatDate(firstBirthPickers[0].GetSelectedValue(),
            firstBirthPickers[1].GetSelectedValue(), firstBirthPickers[2].GetSelectedValue());
        if (birthText != null) birthText.text = currentData.birth_date;
    }

    public void GoToFirstProfileStep(int index)
    {
        // Out-of-range steps are pulled in: -1 shows the name page, 9 the MBTI page. One bound
        // page is enough to go on; a missing one just shows nothing for its step.
        index = Math.Clamp(index, 0, 3);
        if (firstStepPages.Length == 0 || firstStepPages.All(p => p == null))
        {
            Debug.LogError(Tag + " 首次填写页面未绑定。");
            return;
        }
        ClosePicker();
        currentFirstStepIndex = index;
        for (int i = 0; i < firstStepPages.Length; i++)
            if (firstStepPages[i] != null) firstStepPages[i]!.SetActive(i == index);
        if (saveButtonLabel != null) saveButtonLabel.text = index < 3 ? "下一步" : "完成";
        if (skipButtonLabel != null) skipButtonLabel.text = "跳过";
        // The name page offers neither skip nor back, which leaves Next, with its check for a
        // blank name, as the way on.
        if (skipBtn != null) skipBtn.gameObject.SetActive(index > 0);
        if (firstBackButton != null) firstBackButton.gameObject.SetActive(index > 0);
        // Runs after the page has been activated, because its wheels may have been set up while it
        // was hidden.
        switch (firstProfileSteps[index])
        {
            case FirstProfileStep.Sex: firstSexPicker?.RefreshSelectedVisual(); break;
            case FirstProfileStep.MBTI: firstMbtiPicker?.RefreshSelectedVisual(); break;
            case FirstProfileStep.Birth: foreach (var p in firstBirthPickers) p.RefreshSelectedVisual(); break;
            default:
                if (nameInputField != null) { nameInputField.Select(); nameInputField.ActivateInputField(); }
                break;
        }
    }

    public void OnSaveButtonClicked()
    {
        if (panelType != PersonalEditPanelType.First)
        {
            SaveEditForm();
            return;
        }
        if (currentData == null) return;
        var step = firstProfileSteps[currentFirstStepIndex];
        bool canLeave = true;
        // Each case applies only if its control is bound; with the control missing nothing is
        // copied and the step can be left. A name of spaces is stored as empty and holds the user
        // here. MBTI has no such check.
        switch (step)
        {
            case FirstProfileStep.Name when nameInputField != null:
                currentData.nickname = (nameInputField.text ?? "").Trim();
                canLeave = !string.IsNullOrWhiteSpace(nameInputField.text);
                break;
            case FirstProfileStep.Sex when sexText != null:
                currentData.gender = sexText.text;
                canLeave = !string.IsNullOrWhiteSpace(sexText.text);
                break;
            case FirstProfileStep.Birth when birthText != null:
                currentData.birth_date = birthText.text;
                canLeave = !string.IsNullOrWhiteSpace(birthText.text);
                break;
            case FirstProfileStep.MBTI when mbtiText != null:
                currentData.mbti_type = mbtiText.text;
                break;
        }
        if (!canLeave) return;
        Advance();
    }

    void Advance()
    {
        if (currentFirstStepIndex >= 3) CompleteFirstProfileFlow();
        else GoToFirstProfileStep(currentFirstStepIndex + 1);
    }

    /// <summary>
    /// Copies nothing: the wheels have already written their values, and on the last page the
    /// finish reads every bound label again.
    /// </summary>
    public void OnSkipButtonClicked() => Advance();

    public void OnFirstBackButtonClicked()
    {
        // The answers given so far stay in the record, and going back checks nothing.
        if (currentFirstStepIndex > 0) GoToFirstProfileStep(currentFirstStepIndex - 1);
    }

    public void OnCancelButtonClicked()
    {
        // Drops unsaved changes by replacing the record with the one stored on the device. The
        // wizard stays on its current step.
        currentData = UserProfileData.Load();
        UpdateUI();
    }

    void CompleteFirstProfileFlow()
    {
        if (currentData == null) return;
        // Reads every bound control once more, so skipped pages are covered as well; an unbound
        // one leaves the record's value. Saving comes before the post, so the answers are on the
        // device even if the request fails.
        if (nameInputField != null) currentData.nickname = (nameInputField.text ?? "").Trim();
        if (sexText != null) currentData.gender = sexText.text;
        if (mbtiText != null) currentData.mbti_type = mbtiText.text;
        if (birthText != null) currentData.birth_date = birthText.text;
        if (cityText != null) currentData.city_name = cityText.text;
        currentData.Save();
        // The home shell hides this page at once, and a stopped task aborts its request: the post runs on the
        // persistent runner so that it goes through; its answer is dropped once the page is gone.
        CoroutineRunner.Run(UpdateLoadPersonalData(currentData));
        GameManager.Instance?.OnPersonalSuccess();
    }

    /// <summary>Posts the whole record (thirteen fields, the uncopied ones empty or zero).</summary>
    IEnumerator UpdateLoadPersonalData(UserProfileData record)
    {
        // A separate body limits what is sent to these six values, while the callbacks save the
        // full record, including fields such as avatar_url.
        var body = new UserProfileData
        {
            nickname = record.nickname, phone_number = record.phone_number, gender = record.gender,
            birth_date = record.birth_date, city_name = record.city_name, mbti_type = record.mbti_type,
        };
        yield return HttpRequestManager.Instance.PostRaw("/api/users/profile", FieldJson.ToJson(body), _ =>
        {
            // Once the page is hidden the answer changes nothing; both callers have already saved
            // the record before posting.
            if (!isActiveAndEnabled) return;
            Debug.Log(Tag + " 首次资料已提交");
            record.Save();
        }, error =>
        {
            if (!isActiveAndEnabled) return;
            Debug.LogWarning(Tag + " 首次资料提交失败: " + error);
            // A failed post still keeps the record on the device. Nothing is sent again from here
            // and the user sees no message.
            record.Save();
        });
    }
}
