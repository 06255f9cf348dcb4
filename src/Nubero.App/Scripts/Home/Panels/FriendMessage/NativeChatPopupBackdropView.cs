using Nubero.Engine.UI;

/// <summary>
/// The chat's backdrop while it is shown as a native overlay: popups of other screens are moved onto it, each
/// under its own "LegacyPopupLayout" holder placed where the popup's parent was, so the popup keeps its
/// rectangle on screen. <see cref="Release"/> puts every popup back.
/// </summary>
public class NativeChatPopupBackdropView : MonoBehaviour
{
    public const string HolderName = "LegacyPopupLayout";

    readonly List<Action> restores = new();

    public int PresentedCount => restores.Count;

    public void PresentLegacyPopup(GameObject? popup)
    {
        if (popup == null) return;
        if (popup.transform.parent is not RectTransform parent)
            throw new InvalidOperationException("[NativeChatBackdrop] The popup has no layout parent: " + popup.name);
        if (parent.GetComponentInParent<Canvas>() == null)
            throw new InvalidOperationException("[NativeChatBackdrop] The popup has no canvas above it: " + popup.name);
        var size = parent.rect.size;
        if (!(size.X > 0f) || !(size.Y > 0f))
            throw new InvalidOperationException("[NativeChatBackdrop] The popup's parent has no size: " + popup.name);
        var backdrop = (RectTransform)transform;

        var corners = new Vector3[4];
        parent.GetWorldCorners(corners);
        var bottomLeft = backdrop.InverseTransformPoint(corners[0]);
        var topRight = backdrop.InverseTransformPoint(corners[2]);
        var holder = new GameObject(HolderName, typeof(RectTransform)).GetComponent<RectTransform>()!;
        holder.SetParent(backdrop, false);
        holder.anchorMin = holder.anchorMax = backdrop.pivot;
        holder.pivot = Vector2.Zero;
        holder.anchoredPosition = new Vector2(bottomLeft.X, bottomLeft.Y);
        holder.sizeDelta = new Vector2(topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);

        int index = popup.transform.GetSiblingIndex();
        var canvas = popup.GetComponent<Canvas>();
        bool sorting = canvas != null && canvas.overrideSorting;
        popup.transform.SetParent(holder, false);
        if (canvas != null) canvas.overrideSorting = false;
        restores.Add(() =>
        {
            if (popup != null && parent != null)
            {
                popup.transform.SetParent(parent, false);
                popup.transform.SetSiblingIndex(index);
                if (canvas != null) canvas.overrideSorting = sorting;
            }
            if (holder != null) Destroy(holder.gameObject);
        });
    }

    /// <summary>Puts the popups back where they were, the last one first.</summary>
    public void Release()
    {
        for (int i = restores.Count - 1; i >= 0; i--) restores[i]();
        restores.Clear();
    }

    protected override void OnDestroy() => Release();
}
