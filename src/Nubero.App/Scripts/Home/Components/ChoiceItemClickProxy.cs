using Nubero.Engine.UI;

/// <summary>Makes a tap anywhere on a choice item flip the item's toggle.</summary>
public sealed class ChoiceItemClickProxy : MonoBehaviour, IPointerClickHandler
{
    public Toggle? toggle;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (toggle == null) toggle = GetComponentsInChildren<Toggle>(true).FirstOrDefault(t => t.gameObject != gameObject);
        if (toggle != null && toggle.IsInteractable()) toggle.isOn = !toggle.isOn;
    }
}
