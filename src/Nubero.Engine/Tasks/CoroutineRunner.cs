using System.Collections;

namespace Nubero.Engine;

/// <summary>
/// The host of frame-stepped tasks for static services: one object named "CoroutineRunner", kept across
/// scene loads and created on first use.
/// </summary>
public sealed class CoroutineRunner : MonoBehaviour
{
    static CoroutineRunner? instance;

    public static CoroutineRunner Instance
    {
        get
        {
            if (instance == null)
            {
                var go = new GameObject("CoroutineRunner");
                DontDestroyOnLoad(go);
                instance = go.AddComponent<CoroutineRunner>();
            }
            return instance;
        }
    }

    /// <summary>Starts a task on the shared host.</summary>
    public static Coroutine? Run(IEnumerator routine) => Instance.StartCoroutine(routine);

    /// <summary>Stops a task started with <see cref="Run"/>.</summary>
    public static void Stop(Coroutine? routine)
    {
        if (routine != null && instance != null) instance.StopCoroutine(routine);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
