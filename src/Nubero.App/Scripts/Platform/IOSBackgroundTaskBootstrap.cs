/// <summary>The other mobile system's background-task holder; on this build the hook creates nothing.</summary>
public class IOSBackgroundTaskBootstrap : MonoBehaviour
{
    public const string TaskName = "NuberoBackgroundTask";

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void CreateBootstrap() { }

    protected override void OnApplicationPause(bool paused) { }

    protected override void OnApplicationQuit() { }
}
