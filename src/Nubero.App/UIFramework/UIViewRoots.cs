using Nubero.Engine.UI;

namespace Nubero.UI;

/// <summary>How a code-built view template begins and what its view is told about itself.</summary>
public static class UIViewRoots
{
    /// <summary>A full-screen root with the canvas group its transitions fade.</summary>
    public static RectTransform Root(string name)
    {
        var root = UIStyle.Stretched(name, null);
        root.gameObject.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>A full-screen root with the canvas group its transitions fade, hidden until the UI service opens it.</summary>
    public static RectTransform Hidden(string name)
    {
        var root = Root(name);
        root.gameObject.SetActive(false);
        return root;
    }

    /// <summary>The view on its root, with its layer, whether it blocks what is under it, and its transition.</summary>
    public static TView Attach<TView>(RectTransform root, UILayer layer, bool blocksInput, UITransitionType transition) where TView : UIView
    {
        var view = root.gameObject.AddComponent<TView>();
        view.layer = layer;
        view.blocksInput = blocksInput;
        view.transitionType = transition;
        return view;
    }
}
