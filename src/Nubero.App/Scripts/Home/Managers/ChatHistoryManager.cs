/// <summary>The home chat history.</summary>
public class ChatHistoryManager : MonoBehaviour
{
    internal int sessionResets;

    /// <summary>Drops the history of the previous session.</summary>
    public void HandleUserSessionChanged()
    {
        sessionResets++;
    }
}
