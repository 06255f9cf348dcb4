using Nubero.Engine.UI;

/// <summary>The loading scene's look: the progress bar, its percentage and a rotating line of hints.</summary>
public class LoadSceneView : MonoBehaviour
{
    static readonly string[] Hints =
    {
        "Tuvel 正在整理房间…",
        "Marra 在准备小点心…",
        "每天完成任务可以领取幸福币哦",
        "记得常回来看看它们",
    };

    public SceneLoadDriver? driver;
    public RectTransform? fill;
    public RichText? percentText;
    public RichText? hintText;
    public float hintSeconds = 1.6f;

    float shown;
    float hintClock;
    int hint;

    protected override void Start()
    {
        if (hintText != null) hintText.text = Hints[0];
    }

    protected override void Update()
    {
        float target = driver != null ? driver.progress : 0f;
        // The bar eases towards the driver's progress so that it never jumps.
        shown = Mathf.MoveTowards(shown, target, Time.unscaledDeltaTime * 1.5f);
        if (fill != null) fill.anchorMax = new Vector2(Math.Max(0.06f, shown), 1f);
        if (percentText != null) percentText.text = "加载中 " + Mathf.RoundToInt(shown * 100f) + "%";
        hintClock += Time.unscaledDeltaTime;
        if (hintText != null && hintClock >= hintSeconds)
        {
            hintClock = 0f;
            hint = (hint + 1) % Hints.Length;
            hintText.text = Hints[hint];
        }
    }
}
