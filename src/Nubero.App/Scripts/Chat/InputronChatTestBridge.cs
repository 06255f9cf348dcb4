/// <summary>A scene marker kept for the chat test scenes; it has no behaviour.</summary>
public class InputronChatTestBridge : MonoBehaviour
{
}
