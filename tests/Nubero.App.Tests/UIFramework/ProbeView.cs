using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.UIFramework;

/// <summary>A view whose presenter records what happened to it.</summary>
internal class ProbeView : UIView
{
    public readonly List<string> events = new();

    protected override UIPresenter CreatePresenter() => new ProbePresenter(events);

    /// <summary>Registers a template "UI/name" for a probe view; returns a counter of built instances.</summary>
    public static int[] Register(string name, UILayer layer, bool blocks = true, UICachePolicy cache = UICachePolicy.DestroyOnClose,
        UITransitionType transition = UITransitionType.Fade, Func<GameObject, ProbeView>? add = null)
    {
        var built = new int[1];
        Resources.RegisterTemplate("UI/" + name, () =>
        {
            built[0]++;
            var go = new GameObject(name, typeof(RectTransform), typeof(CanvasGroup));
            var view = add != null ? add(go) : go.AddComponent<ProbeView>();
            view.layer = layer;
            view.blocksInput = blocks;
            view.cachePolicy = cache;
            view.transitionType = transition;
            return go;
        });
        return built;
    }
}
