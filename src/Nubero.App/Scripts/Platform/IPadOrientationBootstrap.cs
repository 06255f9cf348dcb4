/// <summary>The tablet portrait lock of the other mobile system; this build's window is portrait already, so it does nothing.</summary>
public static class IPadOrientationBootstrap
{
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void LockPortrait() { }
}
