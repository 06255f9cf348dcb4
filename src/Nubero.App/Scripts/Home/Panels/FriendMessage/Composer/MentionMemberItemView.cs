/*
 * Turns a click into a selection change: the button's listener lives only while the row is
 * enabled, a click flips IsSelected through SetSelected, and the owner hears of it through the
 * handlers given to Configure.
 */
using Nubero.Engine.UI;

/// <summary>One row of the mention picker: a button whose click toggles the member, a check mark while selected.</summary>
public sealed class MentionMemberItemView : MonoBehaviour, IPointerDownHandler
{
    public Button? clickButton;
    public GameObject? checkObj;
    public Action<MentionMemberItemView>? pointerDownHandler;
    public Action<MentionMemberItemView, bool>? selectionChangedHandler;

    public bool IsSelected { get; private set; }

    protected override void Awake() => clickButton ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        if (clickButton == null) return;
        // Removing first keeps a single subscription, since a doubled one would toggle twice per
        // click and cancel itself out.
        clickButton.onClick.RemoveListener(HandleClick);
        clickButton.onClick.AddListener(HandleClick);
    }

    protected override void OnDisable() => clickButton?.onClick.RemoveListener(HandleClick);

    public void Configure(bool selected, Action<MentionMemberItemView, bool>? onSelectionChanged, Action<MentionMemberItemView>? onPointerDown)
    {
        selectionChangedHandler = onSelectionChanged;
        pointerDownHandler = onPointerDown;
        // Sets the starting state silently, so filling a row does not look like a user's choice.
        SetSelected(selected, false);
    }

    public void SetSelected(bool selected, bool notify)
    {
        // Compared before IsSelected is overwritten; setting the same value again notifies no one.
        bool changed = selected != IsSelected;
        IsSelected = selected;
        if (checkObj != null && checkObj.activeSelf != IsSelected) checkObj.SetActive(IsSelected);
        if (changed && notify) selectionChangedHandler?.Invoke(this, selected);
    }

    public void OnPointerDown(PointerEventData eventData) => pointerDownHandler?.Invoke(this);

    void HandleClick() => SetSelected(!IsSelected, true);
}
