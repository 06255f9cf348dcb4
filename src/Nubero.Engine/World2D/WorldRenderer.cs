using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Draws the world: for every enabled camera by depth, its viewport is cleared as it asks and every active
/// renderer on a layer it sees is drawn, by sorting layer, sorting order, then distance (farther first).
/// A camera with a target texture draws into that texture instead of the screen and then raises its
/// <see cref="Camera.Rendered"/>. The UI renderer calls <see cref="Draw"/> before the overlay canvases.
/// </summary>
public static class WorldRenderer
{
    static readonly List<Renderer> renderers = new();
    static readonly List<(Renderer r, int layer, float depth)> visible = new();

    static WorldRenderer() => EngineRuntime.OnReset(Reset);

    /// <summary>Renderers of world content now registered (drawn every frame).</summary>
    internal static int rendererCount
    {
        get { lock (renderers) return renderers.Count; }
    }

    internal static void Register(Renderer r)
    {
        lock (renderers) renderers.Add(r);
    }

    internal static void Unregister(Renderer r)
    {
        lock (renderers) renderers.Remove(r);
    }

    /// <summary>Draws all cameras onto a surface of the given pixel size; returns how many renderers were drawn.</summary>
    public static int Draw(SKCanvas canvas, int pixelWidth, int pixelHeight)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (pixelWidth <= 0 || pixelHeight <= 0) return 0;
        int drawn = 0;
        using var size = ScreenSize.Drawing(pixelWidth, pixelHeight);
        var baseMatrix = canvas.TotalMatrix;
        Renderer[] all;
        lock (renderers) all = renderers.ToArray();
        foreach (var cam in Camera.allCameras)
        {
            if (cam.targetTexture is { } target)
            {
                drawn += DrawIntoTarget(cam, target, all);
                continue;
            }
            drawn += DrawView(canvas, cam, all, baseMatrix, pixelHeight);
        }
        return drawn;
    }

    /// <summary>One camera's viewport of a surface: cleared as the camera asks, then its renderers.</summary>
    static int DrawView(SKCanvas canvas, Camera cam, Renderer[] all, SKMatrix baseMatrix, int pixelHeight)
    {
        var pr = cam.pixelRect;
        var area = new SKRect(pr.x, pixelHeight - pr.yMax, pr.xMax, pixelHeight - pr.y);
        if (area.Width <= 0 || area.Height <= 0) return 0;
        Camera.current = cam;
        canvas.Save();
        try
        {
            canvas.ClipRect(area);
            if (cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            {
                Color32 bg = cam.backgroundColor;
                using var fill = new SKPaint { Color = new SKColor(bg.r, bg.g, bg.b, bg.a), BlendMode = SKBlendMode.Src };
                canvas.DrawRect(area, fill);
            }
            return DrawCamera(canvas, cam, all, baseMatrix, pixelHeight);
        }
        finally
        {
            canvas.Restore();
            Camera.current = null;
        }
    }

    /// <summary>A camera that draws into its target texture, at the texture's size; then it hears that it has.</summary>
    static int DrawIntoTarget(Camera cam, RenderTexture target, Renderer[] all)
    {
        var canvas = target.canvas;
        if (canvas == null) return 0;
        int drawn;
        using (ScreenSize.Drawing(target.width, target.height))
            drawn = DrawView(canvas, cam, all, canvas.TotalMatrix, target.height);
        try { cam.RaiseRendered(); }
        catch (Exception e) { Debug.LogException(e); }
        return drawn;
    }

    static int DrawCamera(SKCanvas canvas, Camera cam, Renderer[] all, SKMatrix baseMatrix, int pixelHeight)
    {
        visible.Clear();
        var camPos = cam.transform.position;
        var fwd = cam.transform.forward;
        foreach (var r in all)
        {
            if (!r.isActiveAndEnabled || !r.hasContent) continue;
            if ((cam.cullingMask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            float depth = Vector3.Dot(r.transform.position - camPos, fwd);
            visible.Add((r, SortingLayer.GetLayerValueFromName(r.sortingLayerName), depth));
        }
        visible.Sort(static (a, b) =>
        {
            int c = a.layer.CompareTo(b.layer);
            if (c != 0) return c;
            c = a.r.sortingOrder.CompareTo(b.r.sortingOrder);
            if (c != 0) return c;
            c = b.depth.CompareTo(a.depth);
            return c != 0 ? c : a.r.seq.CompareTo(b.r.seq);
        });
        int drawn = 0;
        foreach (var (r, _, _) in visible)
        {
            if (!cam.LocalToPixels(r.transform, pixelHeight, out var local)) continue;
            canvas.Save();
            try
            {
                canvas.SetMatrix(SKMatrix.Concat(baseMatrix, local));
                r.Render(canvas, cam);
                drawn++;
            }
            catch (Exception e) { Debug.LogException(e); }
            finally { canvas.Restore(); }
        }
        visible.Clear();
        return drawn;
    }

    static void Reset()
    {
        lock (renderers) renderers.RemoveAll(r => r.destroyed);
        SortingLayer.Reset();
        ScreenSize.Reset();
    }
}
