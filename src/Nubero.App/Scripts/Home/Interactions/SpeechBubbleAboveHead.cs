using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// Hangs the home speech bubble (the object this sits on is its anchor) clear above the shown character's head,
/// ears and hat included, measured on the skeleton at rest, so a tall-eared character is not covered by its own
/// reply. The bubble keeps out of the home controls around it: its top stays under the <see cref="ceiling"/> (the
/// affinity card), growing down over the head when there is no room above it, and it narrows to pass between the
/// controls <see cref="beside"/> it. It places again whenever the skeleton, its skin, the character's rect or the
/// bubble's height changes.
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
    /// <summary>What the bubble's top stays under.</summary>
    public RectTransform? ceiling;
    /// <summary>Controls to the left and right of the bubble that it leaves room for.</summary>
    public RectTransform?[] beside = [];
    /// <summary>Room kept between the bubble and the ceiling or a control beside it.</summary>
    public float gap = 16f;
    /// <summary>The bubble's width where nothing beside it is in the way.</summary>
    public float maxWidth = 470f;
    /// <summary>The bubble's centre to the left of the head's, so the tail sits right of its middle.</summary>
    public float preferredShift = 40f;

    object? placedData;
    object? placedSkin;
    Vector2 placedSize;
    float placedHeight = -1f;
    float placedRoof = float.NaN;
    Vector2 placedScreen;
    float? sitOffset;
    readonly Vector3[] corners = new Vector3[4];

    /// <summary>The head's top (ears included) in the anchor's parent space, as last measured.</summary>
    public float headTop { get; private set; }

    /// <summary>Whether the bubble hangs from the ceiling (no room above the head), as last placed.</summary>
    public bool hanging { get; private set; }

    protected override void LateUpdate()
    {
        if (character == null) return;
        var data = character.skeletonData;
        var skin = character.Skeleton?.Skin;
        var size = character.rectTransform.rect.size;
        float height = bubble != null ? bubble.rect.height : 0f;
        // The stage scales on a short window while the card and the buttons keep their size: they move relative to the head.
        float roof = transform.parent is RectTransform parent ? Roof(parent) : 0f;
        var screen = new Vector2(Screen.width, Screen.height);
        if (ReferenceEquals(data, placedData) && ReferenceEquals(skin, placedSkin) && size == placedSize && height == placedHeight
            && roof.Equals(placedRoof) && screen == placedScreen) return;
        if (Place()) (placedData, placedSkin, placedSize, placedHeight, placedRoof, placedScreen) = (data, skin, size, height, roof, screen);
    }

    /// <summary>The highest the bubble's top may reach, in the anchor's parent space; infinite without a ceiling.</summary>
    float Roof(RectTransform parent) =>
        ceiling != null && ceiling.gameObject.activeInHierarchy ? Bounds(parent, ceiling).yMin - gap : float.PositiveInfinity;

    /// <summary>Measures the head and moves the anchor and the bubble; false when there is nothing to measure yet.</summary>
    public bool Place()
    {
        var anchor = (RectTransform)transform;
        if (character == null || anchor.parent is not RectTransform parent) return false;
        if (!character.TryGetSetupPoseSlotRect(HeadSlots, out var head)) return false;
        var top = character.rectTransform.TransformPoint(new Vector3(head.center.X, head.yMax, 0f));
        var headPoint = parent.InverseTransformPoint(top);
        headTop = headPoint.Y;
        sitOffset ??= bubble != null ? bubble.anchoredPosition.Y : 0f;
        float anchorBottom = headTop + clearance - sitOffset.Value;
        // Where the anchor's own anchors point in the parent, then the offset that puts its bottom edge there.
        float reference = parent.rect.yMin + anchor.anchorMin.Y * parent.rect.height;
        anchor.anchoredPosition = new Vector2(anchor.anchoredPosition.X, anchorBottom - reference + anchor.pivot.Y * anchor.rect.height);
        if (bubble != null) PlaceBubble(parent, anchor, headPoint.X, anchorBottom);
        return true;
    }

    void PlaceBubble(RectTransform parent, RectTransform anchor, float headX, float anchorBottom)
    {
        var b = bubble!;
        float height = b.rect.height;
        float sitBottom = headTop + clearance;
        float roof = Roof(parent);
        hanging = sitBottom + height > roof;
        float bottom = hanging ? roof - height : sitBottom;

        // Between the controls beside the bubble's rows: each one left of the head bounds it on the left, and so on.
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        foreach (var control in beside)
        {
            if (control == null || !control.gameObject.activeInHierarchy) continue;
            var r = Bounds(parent, control);
            if (r.yMax < bottom || r.yMin > bottom + height) continue;
            if (r.center.X < headX) left = MathF.Max(left, r.xMax + gap);
            else right = MathF.Min(right, r.xMin - gap);
        }
        float width = MathF.Min(maxWidth, right - left);
        float centre = Mathf.Clamp(headX - preferredShift, left + width / 2f, right - width / 2f);

        // The anchor's bottom centre is the bubble's anchor point; a hanging bubble grows down from its top.
        float anchorX = parent.rect.xMin + anchor.anchorMin.X * parent.rect.width + anchor.anchoredPosition.X + (0.5f - anchor.pivot.X) * anchor.rect.width;
        b.sizeDelta = new Vector2(width, b.sizeDelta.Y);
        b.pivot = new Vector2(0.5f, hanging ? 1f : 0f);
        b.anchoredPosition = new Vector2(centre - anchorX, (hanging ? roof : bottom) - anchorBottom);
        if (b.Find("Tail") is RectTransform tail)
        {
            float room = MathF.Max(0f, width / 2f - tail.rect.width);
            tail.anchoredPosition = new Vector2(Mathf.Clamp(headX - centre, -room, room), tail.anchoredPosition.Y);
        }
    }

    /// <summary>A rect's corners in the anchor's parent space.</summary>
    Rect Bounds(RectTransform parent, RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        var lo = parent.InverseTransformPoint(corners[0]);
        var hi = parent.InverseTransformPoint(corners[2]);
        return Rect.MinMaxRect(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y));
    }
}
