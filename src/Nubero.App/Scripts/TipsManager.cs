using Nubero.Engine.UI;
using Nubero.CommonUI;

/// <summary>
/// The one call for a short message to the user: the framework's tips view while a framework view is in
/// front, otherwise the scene's own tip item, faded in and out.
/// </summary>
public sealed class TipsManager : MonoBehaviour
{
    const string AlertTimerId = "AlertTimer";

    static TipsManager? instance;

    public CommonTipItem? commonTipItem;

    /// <summary>The last tips manager created, while its scene is alive.</summary>
    public static TipsManager? Instance => instance != null ? instance : null;

    protected override void Awake()
    {
        instance = this;
        if (commonTipItem != null) commonTipItem.gameObject.SetActive(false);
    }

    /// <summary>The most of a message a tip shows; a server may send a page-long text.</summary>
    public const int MaxMessageLength = 200;

    public static void Show(string message, float? yOverride = null)
    {
        message = Bounded(message);
        if (CommonUIBridge.UseNewUI)
        {
            CommonUIService.ShowTips(message, yOverride);
            return;
        }
        Instance?.DoAlert(message, yOverride);
    }

    /// <summary>The message cut to <see cref="MaxMessageLength"/> text elements with "…" after a cut.</summary>
    public static string Bounded(string? message)
    {
        message ??= "";
        if (message.Length <= MaxMessageLength) return message;
        var info = new System.Globalization.StringInfo(message);
        return info.LengthInTextElements <= MaxMessageLength ? message : info.SubstringByTextElements(0, MaxMessageLength) + "…";
    }

    public void DoAlert(string message, float? yOverride = null)
    {
        var item = commonTipItem;
        if (item == null) return;
        item.tipText!.text = message;
        var group = item.Group!;
        Tween.Kill(group);
        Tween.Kill(AlertTimerId);
        if (yOverride is float y && group.transform is RectTransform rt)
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
        item.gameObject.SetActive(true);
        group.alpha = 0f;
        var seq = Tween.Sequence().SetId(AlertTimerId);
        seq.Append(Tween.To(() => group.alpha, v => group.alpha = v, 1f, 0.3f, group));
        seq.AppendInterval(1f);
        seq.Append(Tween.To(() => group.alpha, v => group.alpha = v, 0f, 0.3f, group));
        seq.OnComplete(() => { if (item != null) item.gameObject.SetActive(false); });
    }
}
