using Nubero.Engine.UI;

/// <summary>The phone number page: its edit button opens the change form; opened from the account security page's phone row.</summary>
public class PhoneSecurity : MonoBehaviour
{
    public Button? editBtn;
    public Button? backBtn;
    public GameObject? editPhonePanelObj;
    public Button? closeBtn;
    public SettingsPanel? settingsPanel;

    protected override void Awake()
    {
        settingsPanel ??= GetComponentInParent<SettingsPanel>(true);
        editBtn!.onClick.AddListener(EditBtnClick);
        backBtn!.onClick.AddListener(BackBtnClick);
        closeBtn!.onClick.AddListener(CloseBtnClick);
    }

    public void EditBtnClick() => SubPageAnimator.Show(editPhonePanelObj);

    public void BackBtnClick() => SubPageAnimator.Hide(gameObject);

    public void CloseBtnClick() => settingsPanel!.CloseAll();
}
