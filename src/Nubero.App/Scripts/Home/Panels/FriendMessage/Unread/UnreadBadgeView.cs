using Nubero.Engine.UI;

/// <summary>Puts an <see cref="UnreadBadgeState"/> on screen: the badge hidden, a bare dot, or the dot with its count.</summary>
[Serializable]
public sealed class UnreadBadgeView
{
    public GameObject? root;
    public RichText? countText;

    /// <summary>Fills what is unset: the first element below the owner named "Unread…", and the first text at or below it.</summary>
    public void AutoBind(Transform? owner)
    {
        if (owner == null) return;
        if (root == null) root = FindPrefixed(owner, "Unread")?.gameObject;
        if (countText == null && root != null) countText = root.GetComponentsInChildren<RichText>(true).FirstOrDefault();
    }

    static Transform? FindPrefixed(Transform parent, string prefix)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return child;
            if (FindPrefixed(child, prefix) is { } found) return found;
        }
        return null;
    }

    public void Apply(UnreadBadgeState state)
    {
        if (root == null) return;
        root.SetActive(state.IsVisible);
        if (countText == null) return;
        bool count = state.Kind == UnreadBadgeKind.Count;
        countText.gameObject.SetActive(count);
        countText.text = count ? state.CountText : "";
    }
}
