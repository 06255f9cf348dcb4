namespace Nubero.Engine.UI;

/// <summary>One object under a screen point.</summary>
public struct RaycastResult
{
    GameObject? go;

    public GameObject? gameObject { readonly get => go; set => go = value; }

    /// <summary>The raycaster that found it (null for canvases without a raycaster component).</summary>
    public BaseRaycaster? module;
    public float distance;
    public float index;
    /// <summary>Draw order within its canvas: higher is in front.</summary>
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    public int displayIndex;

    public readonly bool isValid => go != null;

    public void Clear() => this = default;

    public override readonly string ToString() => go == null ? "(none)" : $"{go.name} depth {depth} order {sortingOrder}";
}
