/*
 * Builds one record for each child of the scroll content in Awake, paints it unselected at scale 1
 * and ties its button to its position in the pool. A tap reaches OnItemClick, which shifts the
 * current index into the last one and starts Animate for the new item and, if there was one, for
 * the item before it. Both coroutines run on the same duration and write straight to the item's
 * transform and image.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>The items of a scroll view's content; a tap animates the new item up and the previous one back.</summary>
public class HighPerformanceSelector : MonoBehaviour
{
    public float scaleSelected = 1.2f;
    public Color colorSelected = new(1f, 1f, 1f, 1f);
    public Color colorUnselected = new(0.5f, 0.5f, 0.5f, 1f);
    public float animDuration = 0.2f;

    readonly List<ItemRef> _itemPool = new();
    int _currentIndex = -1;
    int _lastIndex = -1;

    internal int CurrentIndex => _currentIndex;
    internal IReadOnlyList<ItemRef> Items => _itemPool;

    protected override void Awake()
    {
        var content = GetComponent<ScrollRect>()!.content!;
        for (int i = 0; i < content.childCount; i++)
        {
            var child = (RectTransform)content.GetChild(i);
            var item = new ItemRef { transform = child, image = child.GetComponent<Image>(), button = child.GetComponent<Button>() };
            item.image!.color = colorUnselected;
            child.localScale = Vector3.One;
            // The listener needs a copy made in this pass: a for loop shares one i, so capturing
            // it would hand every button the final childCount.
            int index = i;
            item.button!.onClick.AddListener(() => OnItemClick(index));
            _itemPool.Add(item);
        }
    }

    public void OnItemClick(int index)
    {
        if (index == _currentIndex) return;
        _lastIndex = _currentIndex;
        _currentIndex = index;
        StartCoroutine(Animate(_itemPool[index], scaleSelected, colorSelected));
        // -1 means nothing was selected yet, so the first tap only grows its item; tapping 2 and
        // then 5 grows 5 and shrinks 2.
        if (_lastIndex >= 0) StartCoroutine(Animate(_itemPool[_lastIndex], 1f, colorUnselected));
    }

    IEnumerator Animate(ItemRef item, float targetScale, Color targetColor)
    {
        // Start values come from the item's present look, so an item caught half grown moves on
        // from there without a jump.
        var startScale = item.transform!.localScale;
        var startColor = item.image!.color;
        var goal = new Vector3(targetScale, targetScale, targetScale);
        float elapsed = 0f;
        while (elapsed < animDuration)
        {
            elapsed += Time.deltaTime;
            // The clamp makes the last frame land on the goal: 0.19 s plus a 0.03 s frame gives
            // 1.1 of a 0.2 s run, cut to 1.
            float t = Math.Clamp(elapsed / animDuration, 0f, 1f);
            item.transform.localScale = startScale + (goal - startScale) * t;
            item.image.color = Color.Lerp(startColor, targetColor, t);
            yield return null;
        }
    }

    /// <summary>Kept for callers; it has no effect.</summary>
    public void ScrollToItem(int index) { }
}
