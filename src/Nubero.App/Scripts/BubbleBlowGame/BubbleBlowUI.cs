/*
 * Writes the manager's values into the HUD labels and runs the two pop-ups as coroutines. Each
 * pop-up keeps its own coroutine handle, so a milestone and a supply message can run together
 * while a repeat replaces its predecessor.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>The bubble game's texts: score, flight time, bubble water, and the milestone and supply pop-ups.</summary>
public class BubbleBlowUI : MonoBehaviour
{
    public TextGraphic? flightTimeText;
    public TextGraphic? scoreText;
    public TextGraphic? bubbleWaterText;
    public BubbleProgressBar? progressBar;
    public TextGraphic? milestoneText;
    public float milestoneFadeTime = 2f;
    public TextGraphic? supplyText;
    public float supplyFadeTime = 1.5f;
    Coroutine? _milestone, _supply;

    public void UpdateAll(int score, int consecutive, float flightTime, int water)
    {
        if (scoreText != null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
        if (flightTimeText != null) flightTimeText.text = FormatFlightTime(flightTime);
        if (bubbleWaterText != null) bubbleWaterText.text = water.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowMilestoneBonus(int bonus)
    {
        if (milestoneText == null) return;
        // Two fades on one label would fight over its alpha, so the running one is stopped first.
        if (_milestone != null) StopCoroutine(_milestone);
        _milestone = StartCoroutine(ShowThenFade(milestoneText, string.Format(CultureInfo.InvariantCulture, "+{0}!", bonus), milestoneFadeTime));
    }

    public void ShowSupplyEffect()
    {
        if (supplyText == null) return;
        if (_supply != null) StopCoroutine(_supply);
        _supply = StartCoroutine(ShowThenFade(supplyText, "补给！", supplyFadeTime));
    }

    /// <summary>
    /// Rounds down to whole seconds: 59.9 gives "59s" and 75.4 gives "1min15s".
    /// </summary>
    public static string FormatFlightTime(float seconds)
    {
        int n = (int)MathF.Floor(seconds);
        return n < 60
            ? string.Format(CultureInfo.InvariantCulture, "{0}s", n)
            : string.Format(CultureInfo.InvariantCulture, "{0}min{1}s", n / 60, n % 60);
    }

    /// <summary>
    /// Holds the text for 70% of the duration and fades it over the remaining 30%: with 2 s, 1.4 s
    /// full and 0.6 s fading.
    /// </summary>
    public IEnumerator ShowThenFade(TextGraphic text, string message, float duration)
    {
        text.text = message;
        SetAlpha(text, 1f);
        yield return new WaitForSeconds(duration * 0.7f);
        float fade = duration * 0.3f, t = 0f;
        while (t < fade)
        {
            t += Time.deltaTime;
            SetAlpha(text, 1f - Mathf.Clamp01(t / fade));
            yield return null;
        }
        // Also hides the text when the duration is zero and the loop never runs.
        SetAlpha(text, 0f);
    }

    static void SetAlpha(Graphic g, float a)
    {
        var c = g.color;
        g.color = new Color(c.r, c.g, c.b, a);
    }
}
