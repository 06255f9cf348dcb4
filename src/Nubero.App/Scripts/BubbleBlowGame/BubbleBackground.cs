/*
 * Keeps a sky moving by shifting three panels down and lifting each one that has left the view
 * above the highest of the others. Start records the laid-out positions, StartScroll and ResetBg
 * go back to them, and Update moves things only while _scrolling is set. The start picture travels
 * with the sky until its timer ends.
 */
using Nubero.Engine.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>Three stacked sky panels scrolling down without end during play, and the start picture scrolling away.</summary>
public class BubbleBackground : MonoBehaviour
{
    public float scrollSpeed = 200f;
    public RectTransform? bgA, bgB, bgC;
    public float bgHeight = 4000f;
    public float canvasHalfHeight = 960f;
    public RectTransform? prepareImage;
    public float overLimitSpeedMultiplier = 2.5f;
    public float _speedMultiplier = 1f;
    public float prepareImageScrollDuration = 2f;
    bool _scrolling, _prepareImageScrolling;
    float _prepareImageTimer;
    Vector2 _a, _b, _c, _prepare;

    public bool IsScrolling => _scrolling;

    protected override void Start()
    {
        // Until this has run the saved positions are zero, and restoring would stack the panels on
        // one spot.
        if (bgA != null) _a = bgA.anchoredPosition;
        if (bgB != null) _b = bgB.anchoredPosition;
        if (bgC != null) _c = bgC.anchoredPosition;
        if (prepareImage != null) _prepare = prepareImage.anchoredPosition;
    }

    protected override void Update()
    {
        if (!_scrolling || bgA == null || bgB == null || bgC == null) return;
        float step = scrollSpeed * _speedMultiplier * Time.deltaTime;
        foreach (var p in new[] { bgA, bgB, bgC }) p.anchoredPosition -= new Vector2(0f, step);
        if (_prepareImageScrolling && prepareImage != null)
        {
            // Same step as the sky, so the picture seems fixed to it; its timer runs in plain
            // seconds, whatever the speed multiplier.
            prepareImage.anchoredPosition -= new Vector2(0f, step);
            _prepareImageTimer -= Time.deltaTime;
            if (_prepareImageTimer <= 0f)
            {
                _prepareImageScrolling = false;
                prepareImage.gameObject.SetActive(false);
            }
        }
        // Runs after all panels have moved, so each comparison uses positions of the same frame.
        Wrap(bgA, bgB, bgC);
        Wrap(bgB, bgA, bgC);
        Wrap(bgC, bgA, bgB);
    }

    void Wrap(RectTransform panel, RectTransform other1, RectTransform other2)
    {
        // With a height of 4000 and a half canvas of 960 this is -2960, where the panel's top edge
        // meets the canvas's bottom. A panel at -2970 with others at 1030 and 5030 goes to 9030.
        float limit = -bgHeight * 0.5f - canvasHalfHeight;
        if (panel.anchoredPosition.Y >= limit) return;
        float top = MathF.Max(other1.anchoredPosition.Y, other2.anchoredPosition.Y);
        panel.anchoredPosition = new Vector2(panel.anchoredPosition.X, top + bgHeight);
    }

    public void StartScroll()
    {
        RestorePanels();
        // A picture already hidden is left out, and the sky scrolls alone.
        if (prepareImage != null && prepareImage.gameObject.activeSelf)
        {
            _prepareImageScrolling = true;
            _prepareImageTimer = prepareImageScrollDuration;
        }
        _scrolling = true;
    }

    /// <summary>
    /// Everything stays where it is, including the picture's remaining time.
    /// </summary>
    public void StopScroll() => _scrolling = false;

    /// <summary>
    /// At the defaults this is 500 units a second instead of 200; it holds until called with false.
    /// </summary>
    public void SetOverLimit(bool over) => _speedMultiplier = over ? overLimitSpeedMultiplier : 1f;

    void RestorePanels()
    {
        if (bgA != null) bgA.anchoredPosition = _a;
        if (bgB != null) bgB.anchoredPosition = _b;
        if (bgC != null) bgC.anchoredPosition = _c;
    }

    public void ResetBg()
    {
        RestorePanels();
        foreach (var p in new[] { bgA, bgB, bgC }) p?.gameObject.SetActive(true);
        _scrolling = _prepareImageScrolling = false;
        ShowPrepareImage();
    }

    public void ShowPrepareImage()
    {
        if (prepareImage == null) return;
        prepareImage.anchoredPosition = _prepare;
        prepareImage.gameObject.SetActive(true);
    }

    public void HidePrepareImage() => prepareImage?.gameObject.SetActive(false);
}
