using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Hit tests of graphics, front to back: canvases by draw order, then later-drawn graphics first. Only subtrees
/// whose bounds (the ones the renderer culls with, which hold every hit area) contain the pointer are walked, so
/// a long list costs what the rows under the pointer cost.
/// </summary>
internal static class GraphicRaycast
{
    static readonly List<Graphic> scratch = new();

    /// <summary>Hit tests of all canvases run so far (the benchmarks and tests read it).</summary>
    internal static long testsRun;

    /// <summary>Graphics hit-tested so far (the tests read it).</summary>
    internal static long graphicsTested;

    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        testsRun++;
        var canvases = Canvas.SortedSortingRoots();
        // What a full-screen opaque page covers is not drawn, and takes no hits either.
        Occlusion.Find(canvases, Screen.width, Screen.height);
        for (int i = canvases.Count - 1; i >= Occlusion.canvasIndex; i--)
        {
            var cv = canvases[i];
            if (!ReceivesHits(cv)) continue;
            RaycastCanvas(cv, screenPoint, results, Occlusion.found && i == Occlusion.canvasIndex ? 0 : -1);
        }
    }

    static bool ReceivesHits(Canvas cv)
    {
        var own = cv.GetComponent<GraphicRaycaster>();
        if (own != null) return own.isActiveAndEnabled && own.blockingObjects != GraphicRaycaster.BlockingObjects.All;
        var root = cv.rootCanvas;
        if (root == cv) return true;
        var rootCaster = root.GetComponent<GraphicRaycaster>();
        return rootCaster == null || rootCaster.isActiveAndEnabled;
    }

    public static void RaycastCanvas(Canvas cv, Vector2 screenPoint, List<RaycastResult> results) => RaycastCanvas(cv, screenPoint, results, -1);

    static void RaycastCanvas(Canvas cv, Vector2 screenPoint, List<RaycastResult> results, int coverDepth)
    {
        var root = cv.rootCanvas;
        var cam = cv.eventCamera;
        // A camera's own settings are not tracked by the frame: hits through one are never kept.
        if (cam != null) HitTestState.tracked = false;
        scratch.Clear();
        Collect(cv.transform, true, screenPoint, cam == null, coverDepth);
        // Bounds cached by the walk stand for this moment: later changes must stamp anew.
        FrameDirty.Seal();
        var module = cv.GetComponent<GraphicRaycaster>() ?? root.GetComponent<GraphicRaycaster>();
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            HitTestState.Note(g);
            graphicsTested++;
            if (!g.Raycast(screenPoint, cam)) continue;
            Vector3 world = g.transform.position;
            if (UIMath.ScreenToLocal(g.transform, screenPoint, cam, out var local)) world = g.transform.TransformPoint(new Vector3(local, 0f));
            results.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = module,
                depth = i,
                sortingOrder = cv.sortingOrder,
                sortingLayer = cv.sortingLayerID,
                screenPosition = screenPoint,
                worldPosition = world,
                worldNormal = -Vector3.UnitZ,
                index = results.Count,
            });
        }
        scratch.Clear();
    }

    /// <summary>
    /// Raycastable graphics in draw order (skipping nested canvases that sort on their own); with
    /// <paramref name="prune"/>, only in children whose subtree bounds hold <paramref name="screenPoint"/>. On the
    /// way to a full-screen page (<paramref name="coverDepth"/> not -1) what it covers is left out, as the renderer does.
    /// </summary>
    static void Collect(Transform t, bool isRoot, Vector2 screenPoint, bool prune, int coverDepth)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (!isRoot && c is Canvas nested && nested.enabled && nested.overrideSorting) return;
        }
        int coverChild = Occlusion.PathChild(t, coverDepth);
        for (int i = 0; i < comps.Count && coverChild < 0; i++)
            if (comps[i] is Graphic g && !g.destroyed && g.enabled && g.raycastTarget && !g.canvasRenderer.cull)
            {
                scratch.Add(g);
                break;
            }
        var kids = t.children;
        if (kids.Count == 0) return;
        // A placement that is not a plane map (3D) has no point to test against: its children are all walked.
        if (!prune || !UIMath.ScreenToLocal(t, screenPoint, null, out var local))
        {
            for (int i = Math.Max(0, coverChild); i < kids.Count; i++) Collect(kids[i], false, screenPoint, prune, i == coverChild ? coverDepth + 1 : -1);
            return;
        }
        // The point in drawing space (y down), widened a little for rounding between the two mappings.
        float ex = 0.01f + MathF.Abs(local.X) * 1e-4f, ey = 0.01f + MathF.Abs(local.Y) * 1e-4f;
        var probe = new SKRect(local.X - ex, -local.Y - ey, local.X + ex, -local.Y + ey);
        var node = SubtreeBounds.Children(t);
        var (from, to) = SubtreeBounds.Range(node, probe);
        for (int k = from; k < to; k++)
        {
            int i = node.order[k];
            if (i >= kids.Count) break;
            if (i >= coverChild && SubtreeBounds.Hits(node.kids[i], probe)) Collect(kids[i], false, screenPoint, true, i == coverChild ? coverDepth + 1 : -1);
        }
    }
}
