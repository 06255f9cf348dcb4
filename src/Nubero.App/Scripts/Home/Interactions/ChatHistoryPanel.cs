/// <summary>The home chat history panel.</summary>
public class ChatHistoryPanel : UIPanel
{
    public float outsideGuardSeconds = 0.2f;
    public float lastShowTime = float.NegativeInfinity;

    public override void Show()
    {
        lastShowTime = Time.unscaledTime;
        base.Show();
    }

    /// <summary>A tap on the background closes the panel once the tap that opened it is past.</summary>
    public void OnBackgroundClicked()
    {
        if (isOpen && Time.unscaledTime - lastShowTime > outsideGuardSeconds) Hide();
    }

    public void HideChatHistory() => Hide();
}
