/*
 * Moves the bar by the speed last given to SetInputSpeed. Update uses that speed once and clears
 * it, so the bar sinks again unless a new stroke is reported before the next frame. The window's
 * edges are computed from the current position and need no updating.
 */
using Nubero.Engine.UI;

/// <summary>The catch bar: pushed up by comb strokes, sinking by itself; its window is the bar's y ± half its catch height.</summary>
public class QATBarController : MonoBehaviour
{
    public float autoFallSpeed = 400f;
    public float maxRiseSpeed = 1200f;
    public float minAnchoredY = -270f;
    public float maxAnchoredY = 270f;
    public float halfCatchHeight = 80f;
    bool _isActive;
    float _inputSpeed;

    RectTransform Rect => (RectTransform)transform;
    public float BarMinY => Rect.anchoredPosition.Y - halfCatchHeight;
    public float BarMaxY => Rect.anchoredPosition.Y + halfCatchHeight;

    public void SetActive(bool active)
    {
        _isActive = active;
        if (!active) _inputSpeed = 0f;
    }

    public void SetInputSpeed(float speed) => _inputSpeed = Mathf.Clamp(speed, 0f, maxRiseSpeed);

    public void ResetPosition()
    {
        Rect.anchoredPosition = new Vector2(Rect.anchoredPosition.X, 0f);
        _inputSpeed = 0f;
    }

    protected override void Update()
    {
        if (!_isActive) return;
        float dt = Time.deltaTime;
        // Input up to 0.1 counts as no stroke. At dt 0.02 an input of 600 lifts the bar by 12, and
        // no input lowers it by 8.
        float v = _inputSpeed > 0.1f ? _inputSpeed : -autoFallSpeed;
        _inputSpeed = 0f;
        var p = Rect.anchoredPosition;
        Rect.anchoredPosition = new Vector2(p.X, Mathf.Clamp(p.Y + v * dt, minAnchoredY, maxAnchoredY));
    }
}
