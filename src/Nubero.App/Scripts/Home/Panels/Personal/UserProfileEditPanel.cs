/*
 * Shows the profile in a nickname field, four labels and an avatar, and carries edits back to
 * UserProfileManager. Fetch replaces the shared CurrentData and fills the form. A confirmed picker
 * changes the record at once, while a typed nickname stays in its field until OnSaved copies the
 * form into the record and calls UpdateProfile. hasUnsavedChanges decides whether OnSaved sends
 * anything, and openPicker tells the callbacks of the one scroll picker which field they serve.
 * The control references must be set before Awake, which attaches the listeners.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The editing block of the profile page. It edits the shared in-memory record, fetches the profile each time the
/// page is shown (an older fetch is dropped), and pushes only when the page is left and something was changed.
/// </summary>
public class UserProfileEditPanel : MonoBehaviour
{
    public const int NicknameMaxLength = 6;
    const string Tag = ProfilePickers.Tag;

    /// <summary>
    /// The numbers must stay equal to those of ProfilePickers.Kind, because currentPickerType casts
    /// one to the other without a lookup.
    /// </summary>
    public enum PickerType { None = 0, Sex = 1, Birth = 2, MBTI = 3, City = 4 }

    public static readonly string[] sexOptions = ProfilePickers.sexOptions;
    public static readonly string[] mbtiOptions = ProfilePickers.mbtiOptions;

    public InputField? nameInputField;
    public Button? nameButton;
    public RichText? sexText;
    public RichText? birthText;
    public RichText? mbtiText;
    public RichText? cityText;
    public Button? sexButton;
    public Button? birthButton;
    public Button? mbtiButton;
    public Button? cityButton;
    public ScrollPickerPanel_ScheduleStyle? scrollPicker;
    public Image? avatar_img;
    public Sprite? defaultAvatar;

    /// <summary>
    /// Set by typing and by a picker confirmation; cleared by a refresh, a fetched record, a
    /// cleared view and a save.
    /// </summary>
    internal bool hasUnsavedChanges;
    /// <summary>
    /// True while code fills the form, so that OnNicknameChanged does not take the fill for typing.
    /// </summary>
    bool applyingServerData;
    ProfilePickers.Kind openPicker;

    /// <summary>Which popup is open for this block, None when none.</summary>
    public PickerType currentPickerType => (PickerType)openPicker;

    protected override void Awake()
    {
        if (nameInputField != null)
        {
            nameInputField.characterLimit = NicknameMaxLength;
            nameInputField.onValueChanged.AddListener(OnNicknameChanged);
        }
        nameButton?.onClick.AddListener(OnNameButtonClicked);
        ButtonBinding.Replace(sexButton, () => OpenPicker(ProfilePickers.Kind.Sex));
        ButtonBinding.Replace(birthButton, () => OpenPicker(ProfilePickers.Kind.Birth));
        ButtonBinding.Replace(mbtiButton, () => OpenPicker(ProfilePickers.Kind.MBTI));
        ButtonBinding.Replace(cityButton, () => OpenPicker(ProfilePickers.Kind.City));
        if (scrollPicker != null)
        {
            scrollPicker.OnConfirmed += OnPickerConfirmed;
            scrollPicker.OnCancelled += OnPickerCancelled;
            scrollPicker.OnColumnChanged += OnColumnChanged;
        }
    }


    protected override void OnDestroy()
    {
        // Undoes the subscriptions to the field and the picker, so that neither calls into a
        // destroyed panel if it outlives this one.
        nameInputField?.onValueChanged.RemoveListener(OnNicknameChanged);
        if (scrollPicker != null)
        {
            scrollPicker.OnConfirmed -= OnPickerConfirmed;
            scrollPicker.OnCancelled -= OnPickerCancelled;
            scrollPicker.OnColumnChanged -= OnColumnChanged;
        }
    }

    protected override void Start()
    {
        InitUserData();
        UpdateUI();
    }

    /// <summary>Drops a fetch in flight, forgets unsent edits and fetches again.</summary>
    public void RefreshFromServer()
    {
        // Reaches only coroutines started on this component. A push made by OnSaved runs on
        // CoroutineRunner and carries on.
        StopAllCoroutines();
        hasUnsavedChanges = false;
        InitUserData();
    }

    public void ClearCachedProfileView()
    {
        StopAllCoroutines();
        hasUnsavedChanges = false;
        // With the record gone UpdateUI would return early and leave the old texts standing, so
        // the form is blanked by hand below.
        UserProfileManager.Instance.CurrentData = null;
        applyingServerData = true;
        try
        {
            if (nameInputField != null) nameInputField.SetTextWithoutNotify("");
            foreach (var label in new[] { sexText, birthText, mbtiText, cityText })
                if (label != null) label.text = "";
        }
        finally { applyingServerData = false; }
        if (avatar_img != null) avatar_img.sprite = defaultAvatar;
    }

    void InitUserData()
    {
        // The avatar file kept on the device, or else the default picture, fills the image until
        // the fetch answers.
        if (avatar_img != null) avatar_img.sprite = ImageCacheProcessor.GetFixedLocalSprite() ?? defaultAvatar;
        StartCoroutine(Fetch());
    }

    IEnumerator Fetch()
    {
        yield return UserProfileResponse.Fetch(Tag, data =>
        {
            // The reply wins over edits made while it was awaited: record, flag and form all go
            // over to the fetched values.
            UserProfileManager.Instance.CurrentData = data;
            hasUnsavedChanges = false;
            UpdateUI();
            SyncSidebarUserInfo(data);
            // Parse has normalised the record, so avatar_url is not null here; an empty one falls
            // back to the address stored in the preferences.
            string url = data.avatar_url.Length > 0 ? data.avatar_url : PlayerPrefs.GetString("UserAvatarUrl", "");
            if (url.Length > 0) AvatarLoader.LoadToImage(avatar_img, url);
            else if (avatar_img != null && defaultAvatar != null) avatar_img.sprite = defaultAvatar;
        });
    }

    public void UpdateUI()
    {
        var data = UserProfileManager.Instance.CurrentData;
        if (data == null)
        {
            Debug.LogError("当前数据不存在");
            return;
        }
        // Reset in a finally block: if a setter threw and the flag stayed true, later typing would
        // no longer count as an edit.
        applyingServerData = true;
        try
        {
            if (nameInputField != null) nameInputField.SetTextWithoutNotify(ClampNickname(data.nickname));
            if (sexText != null) sexText.text = data.gender;
            if (birthText != null) birthText.text = data.birth_date;
            if (mbtiText != null) mbtiText.text = data.mbti_type;
            if (cityText != null) cityText.text = data.city_name;
        }
        finally { applyingServerData = false; }
    }

    public static void SyncSidebarUserInfo(UserProfileData data)
    {
        var sidebar = GameManager.Instance?.leftSidebarPanel;
        if (sidebar == null) return;
        // A uid below 1 means none is known and is shown as empty text, not as 0.
        string uid = data.uid >= 1 ? data.uid.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        sidebar.SyncUserInfo(data.avatar_url ?? "", data.nickname ?? "", uid);
        if (string.IsNullOrWhiteSpace(data.avatar_url)) sidebar.SetAvatar(null);
    }

    public static string ClampNickname(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Trims before cutting, so leading blanks do not use up the limit: "  abcdefg" becomes
        // "abcdefg", then "abcdef".
        string trimmed = text.Trim();
        return trimmed.Length > NicknameMaxLength ? trimmed[..NicknameMaxLength] : trimmed;
    }

    public string GetNickname() => nameInputField != null ? ClampNickname(nameInputField.text) : "";

    public void OnNameButtonClicked()
    {
        if (nameInputField == null)
        {
            Debug.Log(Tag + " nameInputField 为 null，无法编辑昵称");
            return;
        }
        nameInputField.Select();
        nameInputField.ActivateInputField();
    }

    public void OnNicknameChanged(string text)
    {
        if (applyingServerData) return;
        hasUnsavedChanges = true;
        // Written back without notifying, or this handler would be called again. Text within the
        // limit is left untrimmed while the user types.
        if (text.Length > NicknameMaxLength && nameInputField != null) nameInputField.SetTextWithoutNotify(ClampNickname(text));
    }

    void OpenPicker(ProfilePickers.Kind kind)
    {
        var data = UserProfileManager.Instance.CurrentData;
        // Only the sex picker opens without a record, starting from a fixed value; the other kinds
        // return below.
        if (kind == ProfilePickers.Kind.Sex && data == null)
        {
            Debug.LogWarning(Tag + " 警告：CurrentData 为空，可能数据未加载完成。使用默认性别 0");
            if (scrollPicker == null)
            {
                Debug.LogError(Tag + " scrollPicker 未绑定");
                return;
            }
            openPicker = kind;
            scrollPicker.ShowPicker(ProfilePickers.sexOptions, "男");
            return;
        }
        if (data == null) return;
        // Set before opening, so a column event raised meanwhile already finds its kind; taken
        // back when Open reports false.
        openPicker = kind;
        if (!ProfilePickers.Open(scrollPicker, kind, data)) openPicker = ProfilePickers.Kind.None;
    }

    void OnColumnChanged(int column, string value)
    {
        // "Birth or City" is a single pattern, so the null check covers both kinds. Column changes
        // of the other pickers need no handling here.
        if (scrollPicker != null && openPicker is ProfilePickers.Kind.Birth or ProfilePickers.Kind.City)
            ProfilePickers.OnColumnChanged(scrollPicker, openPicker, column, value);
    }

    void OnPickerConfirmed(string[] values)
    {
        if (values == null || values.Length == 0)
        {
            Debug.LogWarning(Tag + " 选择器返回值为空");
            return;
        }
        // Copied, then cleared, so the popup counts as closed on each exit below, even when Apply
        // rejects the values.
        var kind = openPicker;
        openPicker = ProfilePickers.Kind.None;
        // Any confirmation with a value counts as an edit, whichever popup was open.
        hasUnsavedChanges = true;
        if (kind == ProfilePickers.Kind.None) return;
        var data = UserProfileManager.Instance.CurrentData;
        if (data == null || !ProfilePickers.Apply(kind, values, data)) return;
        // Not UpdateUI, which would overwrite a typed nickname that the record does not hold yet.
        UpdateLabels(data);
    }

    void UpdateLabels(UserProfileData data)
    {
        if (sexText != null) sexText.text = data.gender;
        if (birthText != null) birthText.text = data.birth_date;
        if (mbtiText != null) mbtiText.text = data.mbti_type;
        if (cityText != null) cityText.text = data.city_name;
    }

    void OnPickerCancelled()
    {
        // The record needs no undo, since values are applied only on confirmation.
        if (openPicker != ProfilePickers.Kind.None) openPicker = ProfilePickers.Kind.None;
    }

    public void OnCancelButtonClicked()
    {
        // Load sets only the cached fields; id, level, openid and created_at return to their
        // defaults.
        UserProfileManager.Instance.CurrentData = UserProfileData.Load();
        UpdateUI();
    }

    /// <summary>Copies the form into the record; an unset gender or MBTI type becomes empty.</summary>
    void SyncAllUIToData(UserProfileData data)
    {
        // Only trimmed here; OnSaved passes the clamped GetNickname to UpdateProfile, which
        // overwrites this value.
        data.nickname = nameInputField != null ? (nameInputField.text ?? "").Trim() : data.nickname;
        if (sexText != null) data.gender = sexText.text;
        if (birthText != null) data.birth_date = birthText.text;
        if (mbtiText != null) data.mbti_type = mbtiText.text;
        if (cityText != null) data.city_name = cityText.text;
        // The placeholder is display text and must not be sent as a value. GenderHidden is a
        // choice of its own and passes through.
        if (data.gender == UserProfileData.Unset) data.gender = "";
        if (data.mbti_type == UserProfileData.Unset) data.mbti_type = "";
    }

    /// <summary>Posts the current record's updatable fields and stores the record after success and failure alike.</summary>
    public void UpdateLoadPersonalData()
    {
        // Requires a loaded record. The body is built now, whereas Save runs on the answer and
        // stores what the record holds by then.
        var data = UserProfileManager.Instance.CurrentData!;
        StartCoroutine(HttpRequestManager.Instance.PostRaw("/api/users/profile", FieldJson.ToJson(UpdateProfileRequest.FromProfileData(data)),
            _ => data.Save(), _ => data.Save()));
    }

    public void OnSkipButtonClicked() { }

    public void LoadUserData() { }

    /// <summary>A quit with the page still open keeps its edits too (at least in the preferences, and sent if it can).</summary>
    protected override void OnApplicationQuit()
    {
        // A hidden page is skipped. UpdateProfile writes the preferences before it posts, so the
        // edits survive even if the request does not finish.
        if (isActiveAndEnabled) OnSaved();
    }

    /// <summary>Leaving the page: pushes the form when something was changed.</summary>
    public void OnSaved()
    {
        // Makes repeated calls cheap: opening settings and then going back sends once, unless
        // something changed in between.
        if (!hasUnsavedChanges)
        {
            Debug.Log(Tag + " 没有资料修改，跳过更新接口");
            return;
        }
        var data = UserProfileManager.Instance.CurrentData;
        if (data == null)
        {
            Debug.LogWarning(Tag + " 当前没有资料记录，跳过更新");
            return;
        }
        SyncAllUIToData(data);
        // Cleared before the push rather than in its callback, so an edit made while the request
        // runs is not wiped from the flag.
        hasUnsavedChanges = false;
        UserProfileManager.Instance.UpdateProfile(data.gender, data.birth_date, data.city_name, data.mbti_type, GetNickname(), ok =>
        {
            if (ok) Debug.Log("资料同步完成");
        });
    }
}
