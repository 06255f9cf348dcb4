using Nubero.Engine.UI;

/// <summary>
/// The older profile page editor: the stored profile in its inputs and labels, a main and an edit mode. It keeps
/// two copies of the profile (as loaded and as edited) and saves nothing; back leaves edit mode first. Whoever
/// sets the page up fills it with <see cref="LoadUserData"/> and <see cref="UpdateUI"/>.
/// </summary>
public class EditorPersonalUI : ProfilePageBase
{
    public InputField? nameInputField;
    public InputField? phoneInputField;
    public RichText? sexText;
    public RichText? birthText;
    public RichText? mbtiText;
    public RichText? cityText;
    public UserProfileData? currentData;
    public UserProfileData? originalData;

    protected override void Start() => BindPage(OnBackClicked);

    /// <summary>Both copies from the profile stored on the device.</summary>
    public void LoadUserData()
    {
        currentData = UserProfileData.Load();
        originalData = UserProfileData.Load();
    }

    public void UpdateUI()
    {
        if (currentData == null) return;
        if (nameInputField != null) nameInputField.text = currentData.nickname;
        if (phoneInputField != null) phoneInputField.text = currentData.phone_number;
        SetText(sexText, currentData.gender);
        SetText(birthText, currentData.birth_date);
        SetText(mbtiText, currentData.mbti_type);
        SetText(cityText, currentData.city_name);
    }

    public void OnBackClicked()
    {
        if (isEditMode) ShowMainContent();
        else Debug.Log(Tag + "点击返回");
    }

    static void SetText(RichText? label, string? text) { if (label != null) label.text = text ?? ""; }
}
