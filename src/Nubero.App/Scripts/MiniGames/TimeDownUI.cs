/*
 * Runs a countdown as a coroutine: StartTimeCountDown stores the callback and hides the graphics,
 * then CountDown shows them in turn and invokes it.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>A ready sign, then one number a second on the game clock, then the callback.</summary>
public class TimeDownUI : MonoBehaviour
{
    public Graphic? readyImg;
    public Graphic?[] timeImgs = Array.Empty<Graphic?>();
    public Action? CallbackAction;
    public Action? OnCountdownTick;
    readonly WaitForSeconds _oneSecondWait = new(1f);

    public void StartTimeCountDown(Action? callback)
    {
        CallbackAction = callback;
        ResetUI();
        StartCoroutine(CountDown());
    }

    public void ResetUI()
    {
        // The sign is switched by its enabled flag, the numbers by their object's active state;
        // CountDown uses the same two switches.
        if (readyImg != null) readyImg.enabled = false;
        foreach (var img in timeImgs) if (img != null) img.gameObject.SetActive(false);
    }

    IEnumerator CountDown()
    {
        if (readyImg != null)
        {
            readyImg.enabled = true;
            yield return _oneSecondWait;
            readyImg.enabled = false;
        }
        AudioManager.Instance?.PlaySFX("daojishi");
        foreach (var img in timeImgs)
        {
            // An empty slot costs neither a tick nor a second: a sign and three slots, one empty,
            // take 3 seconds.
            if (img == null) continue;
            img.gameObject.SetActive(true);
            OnCountdownTick?.Invoke();
            yield return _oneSecondWait;
            img.gameObject.SetActive(false);
        }
        CallbackAction?.Invoke();
    }

    public void OnCountdownFinished() => CallbackAction?.Invoke();
}
