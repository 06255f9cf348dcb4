/*
 * Pointer handlers record presses and count clicks, while Update does the timing in scaled time
 * and raises onPress, onClick and onDoubleClick; onPressEnd comes from the release. Update sets
 * isPress once a hold outlasts pressDurationTime, and the next click is then swallowed instead of
 * counted. A click is reported only after the double-click window has run out.
 */
using Nubero.Engine.UI;

/// <summary>A button with long-press and double-click events besides the click.</summary>
public class ButtonExtension : MonoBehaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public float pressDurationTime = 1f;
    public bool responseOnceByPress;
    public float doubleClickIntervalTime = 0.5f;

    public UIEvent onDoubleClick = new();
    public UIEvent onPress = new();
    public UIEvent onPressEnd = new();
    public UIEvent onClick = new();

    bool isDown;
    bool isPress;
    float downTime;
    float clickIntervalTime;
    int clickTimes;

    protected override void Update()
    {
        if (isDown)
        {
            // A press that answers once waits, with everything else, until the finger lifts.
            if (responseOnceByPress && isPress) return;
            downTime += Time.deltaTime;
            if (downTime > pressDurationTime)
            {
                isPress = true;
                // Repeats every frame while the hold lasts, unless responseOnceByPress is set.
                onPress.Invoke();
            }
        }
        if (clickTimes >= 1)
        {
            clickIntervalTime += Time.deltaTime;
            if (clickIntervalTime >= doubleClickIntervalTime)
            {
                // The window starts at the first click and later ones don't extend it: with 0.5 s,
                // clicks at 0 and 0.3 s give one onDoubleClick at about 0.5 s, and three clicks
                // also give one.
                if (clickTimes > 1) onDoubleClick.Invoke();
                else onClick.Invoke();
                clickTimes = 0;
                clickIntervalTime = 0f;
            }
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isPress)
        {
            isPress = false;
            return;
        }
        clickTimes++;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isDown = true;
        downTime = 0f;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // isPress is left set so that OnPointerClick, arriving after the release, can tell a long
        // press from a click.
        if (isPress) onPressEnd.Invoke();
        isDown = false;
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isDown = false;
        isPress = false;
    }
}
