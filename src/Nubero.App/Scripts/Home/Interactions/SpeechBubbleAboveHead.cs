using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// Hangs the home speech bubble (the object this sits on is its anchor) clear above the shown character's head,
/// ears and hat included, measured on the skeleton at rest, so a tall-eared character is not covered by its own
/// reply. It places again whenever the skeleton, its skin or the character's rect changes.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class SpeechBubbleAboveHead : MonoBehaviour
{
    static readonly string[] HeadSlots = ["head", "ear_l", "ear_r", "hat"];

    public SkeletonGraphic? character;
    /// <summary>The bubble, anchored at this anchor's bottom edge.</summary>
    public RectTransform? bubble;
    /// <summary>Room between the head and the bubble's bottom edge: the tail and a small gap.</summary>
    public float clearance = 40f;

    object? placedData;
    object? placedSkin;
    Vector2 placedSize;

    /// <summary>The head's top (ears included) in the anchor's parent space, as last measured.</summary>
    public float headTop { get; private set; }

    protected override void LateUpdate()
    {
        if (character == null) return;
        var data = character.skeletonData;
        var skin = character.Skeleton?.Skin;
        var size = character.rectTransform.rect.size;
        if (ReferenceEquals(data, placedData) && ReferenceEquals(skin, placedSkin) && size == placedSize) return;
        if (Place()) (placedData, placedSkin, placedSize) = (data, skin, size);
    }

    /// <summary>Measures the head and moves the anchor; false when there is nothing to measure yet.</summary>
    public bool Place()
    {
        var anchor = (RectTransform)transform;
        if (character == null || anchor.parent is not RectTransform parent) return false;
        if (!character.TryGetSetupPoseSlotRect(HeadSlots, out var head)) return false;
        var top = character.rectTransform.TransformPoint(new Vector3(head.center.X, head.yMax, 0f));
        headTop = parent.InverseTransformPoint(top).Y;
        float bubbleOffset = bubble != null ? bubble.anchoredPosition.Y : 0f;
        float anchorBottom = headTop + clearance - bubbleOffset;
        // Where the anchor's own anchors point in the parent, then the offset that puts its bottom edge there.
        float reference = parent.rect.yMin + anchor.anchorMin.Y * parent.rect.height;
        anchor.anchoredPosition = new Vector2(anchor.anchoredPosition.X, anchorBottom - reference + anchor.pivot.Y * anchor.rect.height);
        return true;
    }
}
