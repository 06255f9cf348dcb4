/*
 * Keeps the fade, interaction and raycast settings of a subtree and tells the behaviours below
 * when one changes. Setters act only on a real change; they, enabling and disabling all go through
 * Notify, which marks the frame dirty and walks down the tree. The effective values are not
 * stored: InheritedAlpha and IsInteractable walk up the parents on each call and read the groups
 * they find.
 */
namespace Nubero.Engine.UI;

/// <summary>Fades, disables and makes click-through a whole subtree.</summary>
[DisallowMultipleComponent]
public sealed class CanvasGroup : MonoBehaviour
{
    [SerializeField] float alphaValue = 1f;
    [SerializeField] bool interactableValue = true;
    [SerializeField] bool blocksRaycastsValue = true;
    [SerializeField] bool ignoreParentGroupsValue;

    public float alpha { get => alphaValue; set { value = Mathf.Clamp01(value); if (alphaValue != value) { alphaValue = value; Notify(); } } }
    public bool interactable { get => interactableValue; set { if (interactableValue != value) { interactableValue = value; Notify(); } } }
    public bool blocksRaycasts { get => blocksRaycastsValue; set { if (blocksRaycastsValue != value) { blocksRaycastsValue = value; Notify(); } } }
    public bool ignoreParentGroups { get => ignoreParentGroupsValue; set { if (ignoreParentGroupsValue != value) { ignoreParentGroupsValue = value; Notify(); } } }

    protected override void OnEnable() => Notify();
    protected override void OnDisable() => Notify();

    /// <summary>Tells the behaviours of the subtree (selectables refresh their interactable look).</summary>
    void Notify()
    {
        FrameDirty.Touch();
        NotifyTree(transform);
    }

    static void NotifyTree(Transform t)
    {
        // Iterates over a copy, so a handler may add or remove components on this object without
        // breaking the loop.
        foreach (var c in t.gameObject.components.ToArray())
            if (c is MonoBehaviour mb && mb.enabledState)
            {
                // A handler that throws is logged, and the rest of the subtree still gets its
                // call.
                try { mb.InvokeOnCanvasGroupChanged(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) NotifyTree(kids[i]);
    }

    /// <summary>Product of the enabled groups' alphas from <paramref name="t"/> upwards (stopping at one that ignores its parents).</summary>
    internal static float InheritedAlpha(Transform? t)
    {
        float a = 1f;
        for (; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            // A disabled group is passed over entirely, so its ignore-parents flag does not stop
            // the walk either.
            if (g == null || !g.enabled) continue;
            // Multiplied before the break, so a group that ignores its parents still counts
            // itself: 0.5 under a parent of 0.5 gives 0.25, or 0.5 if the lower group ignores
            // parents.
            a *= g.alphaValue;
            if (g.ignoreParentGroupsValue) break;
        }
        return a;
    }

    /// <summary>False when an enabled group on the way up is not interactable.</summary>
    public static bool IsInteractable(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.destroyed) continue;
                // Tested before the ignore-parents flag: a group can shut out its parents'
                // settings but not its own.
                if (!g.interactableValue) return false;
                if (g.ignoreParentGroupsValue) return true;
            }
        }
        return true;
    }
}
