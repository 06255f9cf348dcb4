using Nubero.Engine.UI;

/// <summary>
/// Keeps the middle of the home screen (the character, its rug, its bubble and its name plate) inside the room
/// that the header above and the input bar below leave on a canvas shorter than the reference: the stage shrinks
/// evenly, never grows, and stays centred, so nothing of it slips under the fixed controls.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class HomeStageFitter : MonoBehaviour
{
    public float referenceHeight = 1624f;
    /// <summary>Canvas units the header takes at the top and the input bar at the bottom.</summary>
    public float reservedTop = 184f;
    public float reservedBottom = 176f;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>The stage's scale on a parent of this height.</summary>
    internal float ScaleFor(float parentHeight)
    {
        float room = referenceHeight - reservedTop - reservedBottom;
        if (room <= 0f || parentHeight <= 0f) return 1f;
        return Mathf.Clamp((parentHeight - reservedTop - reservedBottom) / room, 0.1f, 1f);
    }

    void Fit()
    {
        if (transform.parent is not RectTransform parent) return;
        float s = ScaleFor(parent.rect.height);
        if (MathF.Abs(transform.localScale.X - s) > 1e-4f) transform.localScale = new Vector3(s, s, 1f);
    }
}
