using Nubero.Platform.Native;

/// <summary>
/// Asks the app's native part for a photo clipped to a circle or a rectangle, taken new or picked from the album;
/// the answer goes to the named method of the named scene object. Nothing in the app calls it.
/// </summary>
public class InvokeCamera
{
    static InvokeCamera? _instance;
    static AndroidJavaClass? mCameraClass;

    static InvokeCamera() => EngineRuntime.OnReset(() =>
    {
        _instance = null;
        mCameraClass = null;
    });

    public static InvokeCamera instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = new InvokeCamera();
            mCameraClass = new AndroidJavaClass(NativeBridge.PlayerClassName);
            return _instance;
        }
    }

    public void TakeCircleClipPhoto(GameObject target, string methodName) => Call(nameof(TakeCircleClipPhoto), target, methodName);

    public void TakeCircleClipPotolFromAlbum(GameObject target, string methodName) => Call(nameof(TakeCircleClipPotolFromAlbum), target, methodName);

    public void TakeRectClipPhoto(GameObject target, string methodName) => Call(nameof(TakeRectClipPhoto), target, methodName);

    public void TakeRectClipPotolFromAlbum(GameObject target, string methodName) => Call(nameof(TakeRectClipPotolFromAlbum), target, methodName);

    static void Call(string method, GameObject target, string methodName)
    {
        using var activity = mCameraClass!.GetStatic<AndroidJavaObject>("currentActivity");
        activity.Call(method, target.name, methodName);
    }
}
