namespace Nubero.Engine.UI;

/// <summary>
/// An orthographic view of the world onto the screen: <see cref="orthographicSize"/> world units from the
/// centre to the top edge. Camera-mode canvases and world-space drawing map through it.
/// </summary>
public sealed class Camera : MonoBehaviour
{
    static readonly List<Camera> enabledCameras = new();

    static Camera() => EngineRuntime.OnReset(enabledCameras.Clear);

    [SerializeField] float orthoSize = 5f;
    [SerializeField] float depthValue;
    [SerializeField] Color background = new(1f, 0.9647f, 0.9098f, 1f);
    [SerializeField] bool ortho = true;

    public float orthographicSize { get => orthoSize; set => orthoSize = value > 0f ? value : orthoSize; }

    /// <summary>Kept for app code; projection is always orthographic here.</summary>
    public bool orthographic { get => ortho; set => ortho = value; }

    public float depth { get => depthValue; set => depthValue = value; }
    public Color backgroundColor { get => background; set => background = value; }
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => (float)Screen.width / Screen.height;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in enabledCameras) if (c && c.CompareTag("MainCamera")) return c;
            foreach (var c in enabledCameras) if (c) return c;
            return null;
        }
    }

    public static Camera[] allCameras => enabledCameras.Where(c => c).ToArray();

    protected override void OnEnable() { if (!enabledCameras.Contains(this)) enabledCameras.Add(this); }
    protected override void OnDisable() => enabledCameras.Remove(this);

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => Screen.height / (2f * orthoSize);

    /// <summary>World to screen pixels (origin bottom-left), as a row-vector matrix.</summary>
    public Matrix4x4 worldToScreenMatrix
    {
        get
        {
            var t = transform;
            var view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
            var p = t.position;
            float ppu = pixelsPerUnit;
            return Matrix4x4.CreateTranslation(-p.X, -p.Y, -p.Z) * view * Matrix4x4.CreateScale(ppu, ppu, 1f)
                   * Matrix4x4.CreateTranslation(Screen.width / 2f, Screen.height / 2f, 0f);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector3.Transform(world, worldToScreenMatrix);
        return new Vector3(s.X, s.Y, Vector3.Dot(world - transform.position, transform.forward));
    }

    /// <summary>Screen pixels to the world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        if (!Matrix4x4.Invert(worldToScreenMatrix, out var inv)) return transform.position;
        var w = Vector3.Transform(new Vector3(screen.X, screen.Y, 0f), inv);
        return w + transform.forward * screen.Z;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Screen.width, s.Y / Screen.height, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v) => ScreenToWorldPoint(new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z));
}
