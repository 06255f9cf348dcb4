/*
 * Eases the position, scale and tint of a button row towards goals in each frame. Awake fills two
 * parallel lists and ties clicks to SelectItem, which only sets the goals; Update does the moving.
 * Scale and tint follow _selectedIndex all the time, so the first button grows without a tap,
 * while the content is moved only as long as _isLerping is set.
 */
using Nubero.Engine.UI;

/// <summary>
/// A horizontal row of buttons: a tapped button slides to the content's origin, grows and takes the selected
/// tint while the others shrink back and dim, all by per-frame smoothing.
/// </summary>
public class ExtremeScrollButtonSelector : MonoBehaviour
{
    public RectTransform? content;
    public float animationSpeed = 12f;
    public float scaleScale = 1.2f;
    public Color selectedColor = new(1f, 1f, 1f, 1f);
    public Color unselectedColor = new(0.7f, 0.7f, 0.7f, 1f);

    ScrollRect _scrollRect = null!;
    readonly List<Button> _buttons = new();
    readonly List<Image> _images = new();
    int _selectedIndex;
    bool _isLerping;
    Vector2 _targetPos;

    internal int SelectedIndex => _selectedIndex;
    internal Vector2 TargetPosition => _targetPos;
    internal bool IsLerping => _isLerping;

    protected override void Awake()
    {
        _scrollRect = GetComponent<ScrollRect>()!;
        // Lets the content pass its edges, so that even the last button can reach the origin.
        _scrollRect.movementType = ScrollRect.MovementType.Unrestricted;
        for (int i = 0; i < content!.childCount; i++)
        {
            var button = content.GetChild(i).GetComponent<Button>();
            if (button == null) continue;
            _buttons.Add(button);
            _images.Add(button.GetComponent<Image>()!);
            // Each click handler needs its own copy; sharing i would give them all its final
            // value.
            int index = i;
            button.onClick.AddListener(() => SelectItem(index));
        }
    }

    public void SelectItem(int index)
    {
        if (index < 0 || index >= _buttons.Count) return;
        _selectedIndex = index;
        float spacing = content!.GetComponent<HorizontalLayoutGroup>()?.spacing ?? 0f;
        float width = ((RectTransform)_buttons[0].transform).rect.width;
        // Takes the first button's width for all: at width 100 and spacing 10, index 2 gives −220.
        _targetPos = new Vector2(-(width + spacing) * index, content.anchoredPosition.Y);
        _isLerping = true;
    }

    protected override void Update()
    {
        // The cap stops a long frame from overshooting: 0.1 s × 12 = 1.2 becomes 1.
        float t = Math.Clamp(Time.deltaTime * animationSpeed, 0f, 1f);
        if (_isLerping)
        {
            var p = content!.anchoredPosition;
            p += (_targetPos - p) * t;
            // Each step covers only a share of the remaining gap, so the last bit is closed by a
            // jump.
            if (Vector2.Distance(p, _targetPos) < 0.1f)
            {
                p = _targetPos;
                _isLerping = false;
            }
            content.anchoredPosition = p;
        }
        for (int i = 0; i < _buttons.Count; i++)
        {
            var tr = _buttons[i].transform;
            float target = i == _selectedIndex ? scaleScale : 1f;
            float s = tr.localScale.X + (target - tr.localScale.X) * t;
            tr.localScale = new Vector3(s, s, s);
            var image = _images[i];
            var goal = i == _selectedIndex ? selectedColor : unselectedColor;
            var c = image.color;
            image.color = new Color(c.r + (goal.r - c.r) * t, c.g + (goal.g - c.g) * t, c.b + (goal.b - c.b) * t, c.a + (goal.a - c.a) * t);
        }
    }
}
