using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Looks along its transform's forward (+z) at the world. Screen points are pixels with the origin at the
/// bottom-left of the screen; viewport points run 0..1 over the camera's <see cref="rect"/>; the z of a
/// screen or viewport point is the distance in front of the camera. Orthographic by default, as the 2D
/// scenes use it.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> cameras = new();
    static long nextSeq;

    [SerializeField] bool ortho = true;
    [SerializeField] float orthoSize = 5f;
    [SerializeField] float fov = 60f;
    [SerializeField] float near = 0.3f;
    [SerializeField] float far = 1000f;
    [SerializeField] Rect viewport = new(0, 0, 1, 1);
    [SerializeField] float depthValue;
    [SerializeField] int mask = -1;
    [SerializeField] CameraClearFlags clear = CameraClearFlags.SolidColor;
    [SerializeField] Color background = Color.black;
    float? aspectOverride;
    internal readonly long seq = Interlocked.Increment(ref nextSeq);

    static Camera() => EngineRuntime.OnReset(ScreenSize.Reset);

    public Camera()
    {
        lock (cameras) cameras.Add(this);
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Live())
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>The camera drawing right now (during <see cref="WorldRenderer.Draw"/>), else null.</summary>
    public static Camera? current { get; internal set; }

    /// <summary>Enabled cameras of active objects, by depth (lowest first).</summary>
    public static Camera[] allCameras =>
        Live().Where(c => c.isActiveAndEnabled).OrderBy(c => c.depthValue).ThenBy(c => c.seq).ToArray();

    public static int allCamerasCount => allCameras.Length;

    static Camera[] Live()
    {
        lock (cameras)
        {
            cameras.RemoveAll(c => c.destroyed);
            return cameras.ToArray();
        }
    }

    public bool orthographic { get => ortho; set => ortho = value; }

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize { get => orthoSize; set => orthoSize = Math.Max(1e-5f, value); }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get => fov; set => fov = Math.Clamp(value, 1e-5f, 179f); }

    public float nearClipPlane { get => near; set => near = value; }
    public float farClipPlane { get => far; set => far = value; }

    /// <summary>Normalised part of the screen the camera draws to (0..1, origin bottom-left).</summary>
    public Rect rect
    {
        get => viewport;
        set
        {
            float x0 = Math.Clamp(value.xMin, 0f, 1f), y0 = Math.Clamp(value.yMin, 0f, 1f);
            float x1 = Math.Clamp(value.xMax, 0f, 1f), y1 = Math.Clamp(value.yMax, 0f, 1f);
            viewport = Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }
    }

    /// <summary>The camera's part of the screen in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = ScreenSize.current;
            return new Rect(viewport.x * s.x, viewport.y * s.y, viewport.width * s.x, viewport.height * s.y);
        }
        set
        {
            var s = ScreenSize.current;
            rect = new Rect(value.x / s.x, value.y / s.y, value.width / s.x, value.height / s.y);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
        set => aspectOverride = value > 0 ? value : null;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Draw order among cameras: higher draws later.</summary>
    public float depth { get => depthValue; set => depthValue = value; }

    /// <summary>Bits of the object layers this camera draws.</summary>
    public int cullingMask { get => mask; set => mask = value; }

    public CameraClearFlags clearFlags { get => clear; set => clear = value; }

    public Color backgroundColor { get => background; set => background = value; }

    /// <summary>
    /// Where the camera draws: null for the screen; a render texture to draw into it instead (at the texture's
    /// size, cleared as the camera asks), after which <see cref="Rendered"/> is raised.
    /// </summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Raised on the main thread each time the camera has drawn into its <see cref="targetTexture"/>.</summary>
    public event Action<Camera>? Rendered;

    internal void RaiseRendered() => Rendered?.Invoke(this);

    // ---- Conversions ----

    /// <summary>A point in the camera's own frame: x right, y up, z forward (distance in front).</summary>
    Vector3 ToView(Vector3 world) => Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    Vector3 FromView(Vector3 view) => transform.position + Vector3.Transform(view, transform.rotation);

    /// <summary>Half extents of the view at distance <paramref name="z"/>.</summary>
    Vector2 HalfExtents(float z)
    {
        float h = ortho ? orthoSize : MathF.Abs(z) * MathF.Tan(fov * MathF.PI / 360f);
        return new Vector2(h * aspect, h);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = ToView(world);
        if (!ortho && v.Z <= 1e-6f) return new Vector3(float.NaN, float.NaN, v.Z);
        var he = HalfExtents(v.Z);
        return new Vector3(v.X / he.X * 0.5f + 0.5f, v.Y / he.Y * 0.5f + 0.5f, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var he = HalfExtents(viewportPoint.Z);
        return FromView(new Vector3((viewportPoint.X - 0.5f) * 2f * he.X, (viewportPoint.Y - 0.5f) * 2f * he.Y, viewportPoint.Z));
    }

    public Vector3 ViewportToScreenPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.x + p.X * r.width, r.y + p.Y * r.height, p.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (p.X - r.x) / r.width : 0f, r.height > 0 ? (p.Y - r.y) / r.height : 0f, p.Z);
    }

    /// <summary>Screen pixels per world unit (for a perspective camera: at distance 1).</summary>
    public float pixelsPerUnit => pixelRect.height / (2f * HalfExtents(1f).Y);

    /// <summary>
    /// World to screen pixels (origin bottom-left) as a row-vector matrix, for the orthographic projection
    /// that canvases in camera mode use; z comes out as the distance in front of the camera.
    /// </summary>
    public Matrix4x4 worldToScreenMatrix
    {
        get
        {
            var r = pixelRect;
            var he = HalfExtents(1f);
            var view = Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));
            return view * Matrix4x4.CreateScale(r.width / (2f * he.X), r.height / (2f * he.Y), 1f)
                   * Matrix4x4.CreateTranslation(r.x + r.width / 2f, r.y + r.height / 2f, 0f);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a screen pixel, <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>
    /// Maps an object's local x/y plane (units, y up) to Skia pixels (y down) of a surface
    /// <paramref name="surfaceHeight"/> high; false when the object is behind a perspective camera.
    /// </summary>
    internal bool LocalToPixels(Transform t, float surfaceHeight, out SKMatrix matrix)
    {
        var m = t.localToWorldMatrix;
        var o = WorldToScreenPoint(Vector3.Transform(Vector3.Zero, m));
        var ex = WorldToScreenPoint(Vector3.Transform(Vector3.UnitX, m));
        var ey = WorldToScreenPoint(Vector3.Transform(Vector3.UnitY, m));
        matrix = SKMatrix.Identity;
        if (float.IsNaN(o.X) || float.IsNaN(ex.X) || float.IsNaN(ey.X)) return false;
        float oy = surfaceHeight - o.Y, exy = surfaceHeight - ex.Y, eyy = surfaceHeight - ey.Y;
        matrix = new SKMatrix(ex.X - o.X, ey.X - o.X, o.X, exy - oy, eyy - oy, oy, 0, 0, 1);
        return true;
    }

    internal override void OnComponentDestroyed()
    {
        lock (cameras) cameras.Remove(this);
        if (ReferenceEquals(current, this)) current = null;
    }
}
