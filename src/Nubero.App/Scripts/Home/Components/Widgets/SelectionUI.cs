/*
 * Keeps one highlighted index, which the arrow keys and pointer hover change, and redraws the menu
 * from it through UpdatePointer. Start wires click and hover listeners to each option, places the
 * pointer without animation and then fades it in. Later changes run UpdatePointer animated, which
 * recolours and bounces the labelled options and glides the pointer. Clicks and Return both end in
 * OnOptionClick, which logs the option's name.
 */
using Nubero.Engine.UI;

/// <summary>A menu of options with a pointer that glides to the highlighted one; hover, arrow keys and Return drive it.</summary>
public class SelectionUI : MonoBehaviour
{
    public RectTransform? pointer;
    public RectTransform[] options = Array.Empty<RectTransform>();
    public float moveDuration = 0.2f;
    public float fadeDuration = 0.2f;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color highlightColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public float scaleDuration = 0.3f;
    public float highlightScale = 1.2f;
    public float bounceStrength = 1.2f;
    public int currentIndex;
    public CanvasGroup? pointerCanvasGroup;

    protected override void Start()
    {
        pointerCanvasGroup = pointer!.GetComponent<CanvasGroup>() ?? pointer.gameObject.AddComponent<CanvasGroup>();
        pointerCanvasGroup.alpha = 0f;
        for (int i = 0; i < options.Length; i++)
        {
            // A copy for this pass; both lambdas would otherwise see the loop's final i, which is
            // past the end of the array.
            int index = i;
            options[i].GetComponent<Button>()?.onClick.AddListener(() => OnOptionClick(index));
            var trigger = options[i].GetComponent<EventTrigger>() ?? options[i].gameObject.AddComponent<EventTrigger>();
            var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerEnter };
            entry.callback.AddListener(_ => OnOptionHover(index));
            trigger.triggers.Add(entry);
        }
        // Placed while alpha is still 0, so the pointer fades in at its option instead of sliding
        // there in view.
        UpdatePointer(false);
        var g = pointerCanvasGroup;
        Tween.To(() => g.alpha, a => g.alpha = a, 1f, fadeDuration, g);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.DownArrow))
        {
            // Wraps past the end: with 4 options, 3 goes to 0.
            currentIndex = (currentIndex + 1) % options.Length;
            UpdatePointer(true);
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.UpArrow))
        {
            // The length is added first because the C# remainder keeps a negative sign: from 0
            // with 4 options, (0 - 1 + 4) % 4 gives 3, where -1 % 4 would give -1.
            currentIndex = (currentIndex - 1 + options.Length) % options.Length;
            UpdatePointer(true);
        }
        // Read after the arrows, so Return pressed in the same frame acts on the option just moved
        // to.
        if (Input.GetKeyDown(KeyCode.Return)) OnOptionClick(currentIndex);
    }

    void UpdatePointer(bool animated)
    {
        for (int i = 0; i < options.Length; i++)
        {
            var option = options[i];
            var label = option.GetComponentInChildren<Text>(false);
            // An option without an active Text below it keeps its colour and scale, yet can still
            // be highlighted and receive the pointer.
            if (label == null) continue;
            label.color = i == currentIndex ? highlightColor : normalColor;
            float target = i == currentIndex ? highlightScale : 1f;
            var goal = new Vector3(target, target, target);
            if (!animated)
            {
                option.localScale = goal;
                continue;
            }
            // Each labelled option overshoots and then settles, not only the highlighted one: by
            // default that one goes to 1.2 * 1.2 = 1.44 in 0.15 s and back to 1.2 in another 0.15
            // s, while the rest go to 1.2 and return to 1.
            var o = option;
            Tween.Sequence(o)
                .Append(Tween.To(() => o.localScale, s => o.localScale = s, goal * bounceStrength, scaleDuration / 2f, o))
                .Append(Tween.To(() => o.localScale, s => o.localScale = s, goal, scaleDuration / 2f, o));
        }
        // World position, so the pointer and the options need not share a parent.
        var destination = options[currentIndex].position;
        if (!animated) pointer!.position = destination;
        else
        {
            var p = pointer!;
            Tween.To(() => p.position, v => p.position = v, destination, moveDuration, p).SetEase(Ease.OutBack);
        }
    }

    /// <summary>
    /// Leaves currentIndex as it is; the highlight moves only by hover or arrow keys.
    /// </summary>
    public void OnOptionClick(int index)
    {
        Debug.Log("选中: " + options[index].name);
    }

    public void OnOptionHover(int index)
    {
        currentIndex = index;
        UpdatePointer(true);
    }
}
