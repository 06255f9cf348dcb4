using System.Collections;
using Nubero.CommonUI;
using Nubero.Engine.UI;

namespace Nubero.App.Tests;

/// <summary>
/// The tips a user sees, in order, read off the tip bubbles on screen (the scene's and the framework view's):
/// a bubble that comes into view, changes its text, or starts its fade-in again after a dip counts as one tip.
/// It looks every frame and whenever it is read. A scene without a tips manager gets one, so that a tip is shown
/// rather than dropped.
/// </summary>
internal sealed class TipRecorder : IReadOnlyList<string>, IDisposable
{
    readonly GameObject host;
    readonly Watcher watcher;
    readonly GameObject? ownManager;

    public TipRecorder()
    {
        if (TipsManager.Instance == null)
        {
            CommonUITemplates.Register();
            ownManager = EngineObject.Instantiate(Resources.Load<GameObject>(CommonUITemplates.TipsManagerPath)!);
            EngineObject.DontDestroyOnLoad(ownManager);
        }
        host = new GameObject("TipRecorder");
        EngineObject.DontDestroyOnLoad(host);
        watcher = host.AddComponent<Watcher>();
    }

    List<string> Seen
    {
        get
        {
            watcher.Look();
            return watcher.seen;
        }
    }

    public int Count => Seen.Count;
    public string this[int index] => Seen[index];
    public bool Contains(string tip) => Seen.Contains(tip);
    public void Clear() => Seen.Clear();
    public IEnumerator<string> GetEnumerator() => Seen.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        EngineObject.Destroy(host);
        if (ownManager != null) EngineObject.Destroy(ownManager);
    }

    sealed class Watcher : MonoBehaviour
    {
        internal readonly List<string> seen = new();
        readonly Dictionary<CommonTipItem, string> shown = new();

        protected override void LateUpdate() => Look();

        internal void Look()
        {
            var items = GameObject.FindObjectsOfType<CommonTipItem>(true);
            foreach (var gone in shown.Keys.Where(k => k == null || !k.isActiveAndEnabled || !items.Contains(k)).ToList())
                shown.Remove(gone);
            foreach (var item in items)
            {
                if (item.canvasGroup != null && item.GetComponent<RestartProbe>() == null)
                    item.gameObject.AddComponent<RestartProbe>().Watch(this, item);
                if (!item.isActiveAndEnabled || item.tipText == null) continue;
                if (!shown.TryGetValue(item, out var last) || last != item.tipText.text) Record(item);
            }
        }

        internal void Record(CommonTipItem item)
        {
            string text = item.tipText!.text;
            seen.Add(text);
            shown[item] = text;
        }
    }

    /// <summary>
    /// Sees a bubble start again while it shows: its alpha set back to 0 with no fade of its own running (a fade
    /// that ends at 0 is still running as it sets it).
    /// </summary>
    sealed class RestartProbe : MonoBehaviour
    {
        Watcher? watcher;
        CommonTipItem? item;
        float last;

        internal void Watch(Watcher w, CommonTipItem i)
        {
            watcher = w;
            item = i;
            last = i.canvasGroup!.alpha;
        }

        protected override void OnCanvasGroupChanged()
        {
            if (item == null || watcher == null || item.canvasGroup == null) return;
            float alpha = item.canvasGroup.alpha;
            bool fading = Tween.IsTweening(item.canvasGroup)
                || (item.GetComponentInParent<CommonTipsUI>() == null && Tween.IsTweening("AlertTimer"));
            if (alpha == 0f && last > 0f && !fading && item.isActiveAndEnabled && item.tipText != null) watcher.Record(item);
            last = alpha;
        }
    }
}
