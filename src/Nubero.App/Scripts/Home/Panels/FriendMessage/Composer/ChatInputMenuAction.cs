using Nubero.Engine.UI;

/// <summary>A button of the clipboard bar: acts on press (so the keyboard stays), swallows release and click.</summary>
public sealed class ChatInputMenuAction : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public ChatInputEditMenu? Menu;
    public Action? Action;

    public void OnPointerDown(PointerEventData eventData)
    {
        eventData?.Use();
        Menu?.SuppressKeyboardDismiss();
        Action?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData) => eventData?.Use();

    public void OnPointerClick(PointerEventData eventData) => eventData?.Use();
}
