/*
 * Runs every frame and eases the object's own rectangle up while the selected object is tagged
 * "NeedMove" and a keyboard area has height, and back down otherwise. Awake records the rest
 * position first. Both moves change the one shared offset and write rest position plus offset, so
 * a switch between them continues from the current lift.
 */
using Nubero.Engine.UI;

/// <summary>
/// Lifts its own rectangle until the selected "NeedMove" field clears the engine's soft-keyboard area, in the
/// canvas's reference units, by exponential approach.
/// </summary>
public class SmartKeyboardAdjuster : MonoBehaviour
{
    public CanvasScaler? canvasScaler;
    public float bottomPadding = 20f;

    RectTransform _moved = null!;
    Vector2 _initialPosition;
    float _currentOffset;

    internal float CurrentOffset => _currentOffset;

    protected override void Awake()
    {
        _moved = (transform as RectTransform)!;
        _initialPosition = _moved.anchoredPosition;
        if (canvasScaler == null) canvasScaler = GetComponentInParent<CanvasScaler>();
    }

    protected override void Update()
    {
        var selected = EventSystem.current!.currentSelectedGameObject;
        if (selected == null || !selected.CompareTag("NeedMove")) ResetPosition();
        else HandleKeyboardPosition((selected.transform as RectTransform)!);
    }

    /// <summary>
    /// Share of the remaining distance covered in a frame: about 0.17 at 60 frames a second. The
    /// clamp keeps a frame longer than 0.1 s from overshooting.
    /// </summary>
    static float Step => Math.Clamp(Time.deltaTime * 10f, 0f, 1f);

    void HandleKeyboardPosition(RectTransform targetInput)
    {
        float height = KeyboardHeightDetector.engineKeyboardArea()?.height ?? 0f;
        if (height <= 0f)
        {
            ResetPosition();
            return;
        }
        float scale = canvasScaler!.referenceResolution.Y / Screen.height;
        var corners = new Vector3[4];
        targetInput.GetWorldCorners(corners);
        float fieldBottom = scale * corners[0].Y;
        // With a reference height of 1920 on a 2400-pixel screen the scale is 0.8, so a 900-pixel
        // keyboard gives 720 + 20 = 740.
        float keyboardTop = height * scale + bottomPadding;
        if (fieldBottom >= keyboardTop) return;
        _currentOffset += (keyboardTop - fieldBottom - _currentOffset) * Step;
        _moved.anchoredPosition = new Vector2(_initialPosition.X, _initialPosition.Y + _currentOffset);
    }

    void ResetPosition()
    {
        if (_currentOffset <= 0.1f) return;
        _currentOffset += (0f - _currentOffset) * Step;
        _moved.anchoredPosition = new Vector2(_initialPosition.X, _initialPosition.Y + _currentOffset);
    }
}
