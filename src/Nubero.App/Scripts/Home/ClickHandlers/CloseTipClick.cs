using Nubero.Engine.UI;

/// <summary>A tap on this graphic is a background tap of the home chat history.</summary>
public class CloseTipClick : MonoBehaviour, IPointerClickHandler
{
    public ChatHistoryPanel? chatHistoryPanel;

    protected override void Awake()
    {
        var graphic = GetComponent<Graphic>();
        if (graphic != null) graphic.raycastTarget = true;
    }

    public void OnPointerClick(PointerEventData eventData) => chatHistoryPanel?.OnBackgroundClicked();
}
