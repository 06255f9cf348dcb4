using System.Collections;

namespace Nubero.Engine;

/// <summary>
/// The host of frame-stepped tasks for static services: one object named "CoroutineRunner", kept across
/// scene loads and created on first use. While enabled it passes the engine's low-memory notification on as
/// <see cref="LowMemory"/> (the app's image loader frees what no image shows).
/// </summary>
public sealed class CoroutineRunner : MonoBehaviour
{
    static CoroutineRunner? _instance;

    public static CoroutineRunner Instance
    {
        get
        {
            if (_instance == null)
            {
                var go = new GameObject("CoroutineRunner");
                DontDestroyOnLoad(go);
                _instance = go.AddComponent<CoroutineRunner>();
            }
            return _instance;
        }
    }

    /// <summary>Raised on the engine's low-memory notification while the host is enabled.</summary>
    public static event Action? LowMemory;

    protected override void OnEnable() => Application.lowMemory += PassLowMemory;

    protected override void OnDisable() => Application.lowMemory -= PassLowMemory;

    static void PassLowMemory() => LowMemory?.Invoke();

    /// <summary>Starts a task on the shared host.</summary>
    public static Coroutine? Run(IEnumerator routine) => Instance.StartCoroutine(routine);

    /// <summary>Stops a task started with <see cref="Run"/>.</summary>
    public static void Stop(Coroutine? routine)
    {
        if (routine != null && _instance != null) _instance.StopCoroutine(routine);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
