using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The older loading scene's driver: loads the stored target beside the loading scene with activation held,
/// moves the progress bar, then lets the target in and unloads "loadScene".
/// </summary>
public class LoadScript : MonoBehaviour
{
    const string LoadingSceneName = "loadScene";
    const float BarSeconds = 0.5f;

    /// <summary>The progress bar, its value running 0 to 100; set in the scene.</summary>
    public Slider? progressBar;
    public string targetSceneName = "";
    public GlobalStore globalStore = GlobalStore.getInstance();


    protected override void Awake()
    {
        globalStore.EnsureInit();
        setTarget();
        StartCoroutine(LoadTarget());
    }

    /// <summary>The target is the next scene the older switch (<see cref="Tools.ChangeTo"/>) named.</summary>
    public void setTarget() => targetSceneName = globalStore.nextSceneName;

    public void runLoad() => StartCoroutine(LoadTarget());

    public void setProgress(float newVal) => StartCoroutine(MoveBar(newVal));

    IEnumerator MoveBar(float target)
    {
        var bar = progressBar!;
        float from = bar.value;
        for (float t = 0f; t < BarSeconds; t += Time.deltaTime)
        {
            bar.value = from + (target - from) * (t / BarSeconds);
            yield return null;
        }
        bar.value = target;
    }

    IEnumerator LoadTarget()
    {
        var op = SceneManager.LoadSceneAsync(targetSceneName, LoadSceneMode.Additive)!;
        op.allowSceneActivation = false;
        while (op.progress < 0.9f)
        {
            setProgress(op.progress / 0.9f * 100f);
            yield return null;
        }
        setProgress(100f);
        yield return new WaitForSeconds(1f);
        op.allowSceneActivation = true;
        Events.getInstance().InvokePlayable();
        SceneManager.UnloadSceneAsync(LoadingSceneName);
    }
}
