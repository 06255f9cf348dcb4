using Nubero.Engine.UI;

/// <summary>
/// Holds a rect at a fixed distance from the left edge of another rect on any window width. The home screen's
/// book and collection pair lives in the right-hand column, so it hides and shows with it, yet stands at the
/// screen's left edge: a fixed offset from the column would leave that edge on a wide window.
/// </summary>
public sealed class LeftEdgePin : MonoBehaviour
{
    public RectTransform? edge;
    public float inset = 36f;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (edge == null || transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var left = parent.InverseTransformPoint(edge.TransformPoint(new Vector3(edge.rect.xMin, 0f, 0f)));
        // Anchored at the parent's left with the pivot on the rect's left side.
        float x = left.X - parent.rect.xMin + inset + rt.pivot.X * rt.rect.width - (rt.anchorMin.X - 0f) * parent.rect.width;
        if (Math.Abs(rt.anchoredPosition.X - x) > 0.01f) rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
    }
}
