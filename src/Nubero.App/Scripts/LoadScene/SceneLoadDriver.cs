using System.Collections;

/// <summary>
/// The loading scene's work: loads the target in place of the current scenes with activation held back, and
/// lets it in once the load reached its activation point (90 %) and the minimum loading time has passed.
/// <see cref="progress"/> (0 to 1) is what the progress bar shows.
/// </summary>
public abstract class SceneLoadDriver : MonoBehaviour
{
    public const string FallbackScene = "Home";

    /// <summary>Seconds the loading scene stays at least, on the unscaled clock.</summary>
    public float minLoadingSeconds = 1.5f;

    public float progress { get; private set; }

    public string targetSceneName { get; private set; } = "";

    public string loginType { get; private set; } = "";

    protected abstract string ReadTargetScene();

    protected abstract string ReadLoginType();

    protected override void Start()
    {
        targetSceneName = ReadTargetScene();
        loginType = ReadLoginType();
        StartCoroutine(LoadTarget());
    }

    IEnumerator LoadTarget()
    {
        float started = Time.unscaledTime;
        string target = targetSceneName;
        if (!SceneManager.HasScene(target))
        {
            Debug.LogError("[" + GetType().Name + "] 场景不存在: " + target + "，改为加载 " + FallbackScene);
            target = targetSceneName = FallbackScene;
        }
        var op = SceneManager.LoadSceneAsync(target, LoadSceneMode.Single);
        if (op == null) yield break;
        op.allowSceneActivation = false;
        while (true)
        {
            float elapsed = Time.unscaledTime - started;
            float loaded = Mathf.Clamp01(op.progress / 0.9f);
            float timed = minLoadingSeconds > 0f ? Mathf.Clamp01(elapsed / minLoadingSeconds) : 1f;
            progress = Math.Min(loaded, timed);
            if (op.progress >= 0.9f && elapsed >= minLoadingSeconds) break;
            yield return null;
        }
        progress = 1f;
        op.allowSceneActivation = true;
    }
}
