/// <summary>Where the app's native part reports the outcome of opening a link ("1" is success).</summary>
public class ExternalUrlOpenerBridge : MonoBehaviour
{
    public void OnOpenUrlResult(string? message) => ExternalMapLauncher.HandleNativeResult(message == "1");
}
