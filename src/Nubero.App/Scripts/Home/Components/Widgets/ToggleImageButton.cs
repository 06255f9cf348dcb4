using Nubero.Engine.UI;

/// <summary>An image that shows one of two sprites for an on or off state and reports taps; the owner sets the state.</summary>
public class ToggleImageButton : MonoBehaviour, IPointerClickHandler
{
    public Sprite? normalSprite;
    public Sprite? selectedSprite;
    public bool isOn;
    public bool interactable = true;
    public UIEvent onNormal = new();
    public UIEvent onSelected = new();

    public event Action? OnClick;
    public event Action<bool>? OnValueChanged;

    Image? _image;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        SetOn(isOn);
    }

    public void SetOn(bool on)
    {
        isOn = on;
        if (_image != null) _image.sprite = on ? selectedSprite : normalSprite;
        if (on) onSelected.Invoke();
        else onNormal.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable) return;
        Debug.Log($"[ToggleImageButton] {name} 点击，当前状态: {isOn}");
        OnClick?.Invoke();
        OnValueChanged?.Invoke(isOn);
    }
}
