using Nubero.Engine.UI;

/// <summary>Tints several images of one button together on press and hover.</summary>
public class CompositeButtonColor : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<Image> targetImages = new();
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public float fadeDuration = 0.1f;
    public bool autoFindChildImages = true;
    public Button? button;

    bool isPressed;
    bool isHovering;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        FillEmptyTargetImages();
        TintTo(normalColor);
    }

    /// <summary>Editor change of a value outside play: an empty list is filled from the children as at creation.</summary>
    public void OnValidate() => FillEmptyTargetImages();

    /// <summary>With auto-find on, an empty list takes the images of the active descendants, not the object's own.</summary>
    void FillEmptyTargetImages()
    {
        if (autoFindChildImages && targetImages.Count == 0)
            targetImages.AddRange(GetComponentsInChildren<Image>(false).Where(i => i.gameObject != gameObject));
    }

    bool Interactable => button == null || button.interactable;

    /// <summary>Cross-fades each image's renderer tint (its own colour stays), on unscaled time, alpha included.</summary>
    void TintTo(Color color)
    {
        foreach (var image in targetImages)
            if (image != null) image.CrossFadeColor(color, fadeDuration, true, true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable) return;
        isPressed = true;
        TintTo(pressedColor);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Interactable) return;
        isPressed = false;
        TintTo(isHovering ? highlightedColor : normalColor);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!Interactable) return;
        isHovering = true;
        if (!isPressed) TintTo(highlightedColor);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!Interactable) return;
        isHovering = false;
        if (!isPressed) TintTo(normalColor);
    }

    protected override void OnDisable() => isPressed = isHovering = false;
}
