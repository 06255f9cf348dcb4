/// <summary>Kept for scenes that reference it; it does nothing.</summary>
public class EscTweenExtension : MonoBehaviour
{
}
