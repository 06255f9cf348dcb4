using Nubero.Engine.UI;

/// <summary>
/// Where the add result tips are shown: moved under the top canvas while they play, so that they stay on screen
/// after the sheet that holds them has closed, and put back where the scene had them afterwards.
/// </summary>
public partial class SchedulePanelController
{
    /// <summary>The scene place of a tips image while it is displaced.</summary>
    public sealed class AddScheduleTipsPlacement
    {
        public Transform? Parent;
        public int SiblingIndex;
    }

    readonly Dictionary<GameObject, AddScheduleTipsPlacement> addScheduleTipsPlacements = new();

    /// <summary>Tips images displaced right now.</summary>
    internal int DisplacedAddScheduleTipsCount => addScheduleTipsPlacements.Count;

    void PrepareAddScheduleTipsForDisplay(GameObject tips)
    {
        if (!addScheduleTipsPlacements.ContainsKey(tips))
            addScheduleTipsPlacements[tips] = new AddScheduleTipsPlacement { Parent = tips.transform.parent, SiblingIndex = tips.transform.GetSiblingIndex() };
        var parent = ResolveAddScheduleTipsDisplayParent(tips);
        if (parent != null && tips.transform.parent != parent) tips.transform.SetParent(parent, true);
        tips.transform.SetAsLastSibling();
    }

    Transform? ResolveAddScheduleTipsDisplayParent(GameObject tips)
    {
        var canvas = tips.GetComponentInParent<Canvas>(true) ?? PanelRootObject.GetComponentInParent<Canvas>(true);
        if (canvas != null)
        {
            var top = canvas.rootCanvas;
            if (top != null && top.gameObject.activeInHierarchy) return top.transform;
            if (canvas.gameObject.activeInHierarchy) return canvas.transform;
        }
        var root = FindAncestorNamed(PanelRootObject.transform, "ScheduleRoot");
        if (root != null && root.gameObject.activeInHierarchy) return root;
        return addSchedulePanel != null ? addSchedulePanel.transform.parent : null;
    }

    void RestoreAddScheduleTipsPlacement(GameObject tips)
    {
        if (!addScheduleTipsPlacements.Remove(tips, out var placement) || placement.Parent == null) return;
        if (tips.transform.parent != placement.Parent) tips.transform.SetParent(placement.Parent, true);
        tips.transform.SetSiblingIndex(Math.Clamp(placement.SiblingIndex, 0, Math.Max(0, placement.Parent.childCount - 1)));
    }
}
