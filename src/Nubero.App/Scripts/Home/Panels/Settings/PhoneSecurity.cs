using Nubero.Engine.UI;

/// <summary>The bound phone number with the way to change it; opened from the account security page's phone row.</summary>
public class PhoneSecurity : MonoBehaviour
{
    public Button? editBtn;
    public Button? backBtn;
    public GameObject? editPhonePanelObj;
    public Button? closeBtn;
    public SettingsPanel? settingsPanel;
    public RichText? phoneText;

    protected override void Awake()
    {
        settingsPanel ??= GetComponentInParent<SettingsPanel>(true);
        editBtn?.onClick.AddListener(EditBtnClick);
        backBtn?.onClick.AddListener(BackBtnClick);
        closeBtn?.onClick.AddListener(CloseBtnClick);
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // Shown, not edited: the middle digits stay hidden from anyone looking over the shoulder.
        if (phoneText != null) phoneText.text = PhoneNumberDisplay.Masked(PlayerPrefs.GetString("phone_number", ""));
    }

    public void EditBtnClick()
    {
        SubPageAnimator.Show(editPhonePanelObj);
        editPhonePanelObj?.GetComponent<PhonePage>()?.OnShow();
    }

    public void BackBtnClick() => SubPageAnimator.Hide(gameObject);

    public void CloseBtnClick() => settingsPanel?.CloseAll();
}
