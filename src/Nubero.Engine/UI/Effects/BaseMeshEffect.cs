namespace Nubero.Engine.UI;

/// <summary>A component that changes the mesh of the graphic on its object, or draws around it.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class BaseMeshEffect : MonoBehaviour
{
    Graphic? graphicCache;

    protected Graphic? graphic => graphicCache != null && !graphicCache.destroyed ? graphicCache : graphicCache = GetComponent<Graphic>();

    /// <summary>Changes the mesh of mesh-built graphics; the default leaves it.</summary>
    public virtual void ModifyMesh(VertexHelper vh) { }

    protected override void OnEnable() => graphic?.SetVerticesDirty();
    protected override void OnDisable() => graphic?.SetVerticesDirty();
}
