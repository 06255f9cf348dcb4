namespace Nubero.Engine.UI;

/// <summary>Finds objects under a screen point. Enabled raycasters other than the canvases' are asked after the canvases.</summary>
public abstract class BaseRaycaster : MonoBehaviour
{
    internal static readonly List<BaseRaycaster> enabledRaycasters = new();

    static BaseRaycaster() => EngineRuntime.OnReset(enabledRaycasters.Clear);

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    public abstract Camera? eventCamera { get; }

    public virtual int sortOrderPriority => int.MinValue;
    public virtual int renderOrderPriority => int.MinValue;

    protected override void OnEnable() { if (!enabledRaycasters.Contains(this)) enabledRaycasters.Add(this); }
    protected override void OnDisable() => enabledRaycasters.Remove(this);
}
