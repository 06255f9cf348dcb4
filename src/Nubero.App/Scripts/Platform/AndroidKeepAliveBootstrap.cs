/// <summary>After the first scene, stops a keep-alive service left running by an earlier launch; nothing here starts one.</summary>
public static class AndroidKeepAliveBootstrap
{
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void StartKeepAliveService() => AndroidKeepAlive.Stop();
}
