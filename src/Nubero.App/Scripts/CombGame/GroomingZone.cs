using Nubero.Engine.UI;

/// <summary>
/// Keeps a box collider on the grooming layer over a UI rectangle (Tuvel's grooming area) in the game camera's
/// world, so the comb's point query finds it wherever the window puts the character.
/// </summary>
public class GroomingZone : MonoBehaviour
{
    public const int GroomingLayer = 8;

    public RectTransform? area;
    public Camera? gameCamera;
    BoxCollider2D? _box;

    protected override void Awake()
    {
        gameObject.layer = GroomingLayer;
        _box = GetComponent<BoxCollider2D>() ?? gameObject.AddComponent<BoxCollider2D>();
    }

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (area == null || gameCamera == null || _box == null) return;
        var corners = new Vector3[4];
        area.GetWorldCorners(corners);
        var canvas = area.GetComponentInParent<Canvas>();
        var cam = canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
        var a = gameCamera.ScreenToWorldPoint(Screen3(RectTransformUtility.WorldToScreenPoint(cam, corners[0])));
        var b = gameCamera.ScreenToWorldPoint(Screen3(RectTransformUtility.WorldToScreenPoint(cam, corners[2])));
        transform.position = new Vector3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, 0f);
        _box.size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    static Vector3 Screen3(Vector2 p) => new(p.X, p.Y, 0f);
}
