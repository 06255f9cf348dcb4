using System.Collections;

/// <summary>
/// The plain edit form (<see cref="PersonalEditPanelType.Edit"/>): fetches the profile, lets the popups change it
/// and saves on its button. Also the names both modes share for the popup kinds and option lists.
/// </summary>
public partial class PersonalEditPanel
{
    public enum PickerType { None = 0, Sex = 1, Birth = 2, MBTI = 3, City = 4 }

    public static readonly string[] sexOptions = ProfilePickers.sexOptions;
    public static readonly string[] mbtiOptions = ProfilePickers.mbtiOptions;

    /// <summary>Which popup is open for this form, None when none.</summary>
    public PickerType currentPickerType => (PickerType)openPicker;

    /// <summary>First mode: the record being filled starts from the stored one.</summary>
    public void LoadUserData() => currentData = UserProfileData.Load();

    /// <summary>Edit mode: fetches the profile; a reply with a record fills the form and is stored.</summary>
    public void InitUserData() => StartCoroutine(FetchProfile());

    IEnumerator FetchProfile()
    {
        yield return UserProfileResponse.Fetch(Tag, data =>
        {
            currentData = data;
            string url = data.avatar_url.Length > 0 ? data.avatar_url : PlayerPrefs.GetString("UserAvatarUrl", "");
            if (url.Length > 0) AvatarLoader.LoadToImage(avatar_img, url);
            data.Save();
            UpdateUI();
        });
    }

    /// <summary>Edit mode's save: name and phone from their inputs, stored, then posted.</summary>
    void SaveEditForm()
    {
        if (currentData == null) return;
        if (nameInputField != null) currentData.nickname = (nameInputField.text ?? "").Trim();
        if (phoneInputField != null) currentData.phone_number = (phoneInputField.text ?? "").Trim();
        currentData.Save();
        StartCoroutine(UpdateLoadPersonalData(currentData));
    }
}
