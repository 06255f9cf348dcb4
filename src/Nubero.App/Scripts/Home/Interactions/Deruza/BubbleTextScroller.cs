using Nubero.Engine.UI;

/// <summary>
/// Keeps a long reply inside the speech bubble: the bubble grows with the text up to <see cref="maxHeight"/>,
/// and beyond that the text scrolls so the newest revealed line stays in view. It measures only when the text
/// changes and looks up one character when the reveal moves.
/// </summary>
public class BubbleTextScroller : MonoBehaviour
{
    public RichText? text;
    public LayoutElement? viewportSize;
    public float maxHeight = 300f;

    string measuredText = "";
    float measuredWidth = -1f;
    float textHeight;
    int followedCount = -1;

    protected override void LateUpdate()
    {
        if (text == null || viewportSize == null) return;
        if (!text.gameObject.activeSelf)
        {
            // A sticker bubble: the empty text takes no room.
            viewportSize.preferredHeight = 0f;
            measuredText = "";
            return;
        }
        if (!text.gameObject.activeInHierarchy) return;
        var rt = text.rectTransform;
        float width = rt.rect.width;
        if (!ReferenceEquals(measuredText, text.text) || width != measuredWidth)
        {
            measuredText = text.text;
            measuredWidth = width;
            textHeight = text.GetPreferredValues(measuredText, width).Y;
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, textHeight);
            viewportSize.preferredHeight = Math.Min(textHeight, maxHeight);
            followedCount = -1;
        }
        int shown = text.maxVisibleCharacters;
        if (shown == followedCount) return;
        followedCount = shown;
        float offset = 0f;
        if (textHeight > maxHeight)
        {
            var chars = text.ForceMeshUpdate().characters;
            int last = Math.Min(shown, chars.Length) - 1;
            float bottom = last >= 0 ? chars[last].descender : 0f;
            offset = Math.Max(0f, bottom - maxHeight);
        }
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, offset);
    }
}
