/*
 * Animates labels and groups with coroutines and tweens: typing, card texts that fade out, shaking
 * highlights and count-ups. Most public methods start a private routine through Run; DoTypeText
 * and DoTypeTextColor use RunTypewriter instead, which remembers the host so that the next call
 * can stop the routine. For rich text, TypeRtxRoutine has ParseAndRemoveTags fill two static index
 * lists, which ApplyHighlightColorAndShake then reads every frame. Those lists and isShake are
 * shared by all labels, so starting another rich text replaces the spans that earlier shakes still
 * read.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Nubero.Engine.UI;

/// <summary>Typewriters, card sequences, highlight-and-shake, group fade and count-ups.</summary>
public static partial class ToolEx
{
    /// <summary>
    /// Entry k here and entry k of colorChangeEndIndices bound the same span, both ends inclusive,
    /// counted in the text without marks.
    /// </summary>
    public static readonly List<int> colorChangeStartIndices = new();
    public static readonly List<int> colorChangeEndIndices = new();
    /// <summary>
    /// Set when the latest rich text had marks; RtxTypeAnimRoutine also reads it to choose its
    /// final pause.
    /// </summary>
    public static bool isShake;
    public static Coroutine? currentTypeCoroutine;

    /// <summary>
    /// The lazy group keeps two marked spans on one line apart; without the Singleline option a
    /// span cannot cross a line break.
    /// </summary>
    static readonly Regex MarkedSpan = new("<c1>(.*?)</c1>", RegexOptions.CultureInvariant);
    /// <summary>
    /// Groups used later: 1 is the text before the segment, 3 the colour, 4 the coloured text, 5
    /// all the rest. Only the first segment is split out; Singleline lets the text contain line
    /// breaks.
    /// </summary>
    static readonly Regex ColorSegment = new("(.*?)(<color=(.*?)>(.*?)</color>)(.*)", RegexOptions.CultureInvariant | RegexOptions.Singleline);

    static MonoBehaviour? currentTypeHost;

    static ToolEx() => EngineRuntime.OnReset(ResetTextEffects);

    static void ResetTextEffects()
    {
        colorChangeStartIndices.Clear();
        colorChangeEndIndices.Clear();
        isShake = false;
        currentTypeCoroutine = null;
        currentTypeHost = null;
    }

    static Coroutine? Run(IEnumerator routine) => StaticTaskHost.Run(routine);

    /// <summary>
    /// The host is kept because a coroutine has to be stopped on the behaviour that started it.
    /// </summary>
    static Coroutine? RunTypewriter(IEnumerator routine)
    {
        currentTypeHost = StaticTaskHost.Host;
        return currentTypeHost.StartCoroutine(routine);
    }

    public static Coroutine? TypeText(Text label, string fullText, float typingSpeed) => Run(TypeTextRoutine(label, fullText, typingSpeed, null, false));

    public static Coroutine? TypeText(Text label, string fullText, float typingSpeed, Action? endAction) =>
        Run(TypeTextRoutine(label, fullText, typingSpeed, endAction, true));

    /// <summary>
    /// typingSpeed is the wait in seconds per character, so a larger value types more slowly. The
    /// wait also follows the last character: "abc" at 0.1 ends after about 0.3 s.
    /// </summary>
    static IEnumerator TypeTextRoutine(Text label, string fullText, float typingSpeed, Action? endAction, bool clearsCurrent)
    {
        label.text = "";
        foreach (char c in fullText)
        {
            label.text += c;
            yield return new WaitForSeconds(typingSpeed);
        }
        // Runs started without clearsCurrent, such as the texts of a card sequence, leave the
        // single typewriter's handle alone.
        if (!clearsCurrent) yield break;
        // Cleared before the end action, so that an action which starts the next typewriter does
        // not have its new handle wiped.
        currentTypeCoroutine = null;
        endAction?.Invoke();
    }

    /// <summary>One typewriter at a time: stops the previous one (whose end action is then not called).</summary>
    public static void DoTypeText(Text label, string fullText, float typingSpeed, Action? action)
    {
        StopCurrentTypewriter();
        currentTypeCoroutine = RunTypewriter(TypeTextRoutine(label, fullText, typingSpeed, action, true));
    }

    static void StopCurrentTypewriter()
    {
        if (currentTypeCoroutine == null) return;
        // The host may be gone by now; then only the handle is dropped.
        if (currentTypeHost != null) currentTypeHost.StopCoroutine(currentTypeCoroutine);
        currentTypeCoroutine = null;
    }

    public static Coroutine? TypeRtxText(RichText label, string fullText, float typingSpeed, Action? action = null) =>
        Run(TypeRtxRoutine(label, fullText, typingSpeed, action));

    static IEnumerator TypeRtxRoutine(RichText label, string fullText, float typingSpeed, Action? action)
    {
        // Shakes left from an earlier text loop over these same list objects, so emptying them
        // ends their old highlights.
        colorChangeStartIndices.Clear();
        colorChangeEndIndices.Clear();
        isShake = false;
        if (fullText.Contains("<c1>", StringComparison.Ordinal))
        {
            // The marks must go before typing starts, so that i counts the same positions as the
            // recorded spans.
            fullText = ParseAndRemoveTags(fullText);
            isShake = true;
        }
        label.text = "";
        for (int i = 0; i < fullText.Length; i++)
        {
            label.text += fullText[i];
            // Each typed character starts one more shake, limited to position i. For a span from 2
            // to 4, the one started at i = 3 covers 2 and 3, and the next covers the whole span.
            if (isShake) Run(ApplyHighlightColorAndShake(label, new Color(0f, 1f, 0f, 1f), colorChangeStartIndices, colorChangeEndIndices, i));
            yield return new WaitForSeconds(typingSpeed);
        }
        action?.Invoke();
    }

    public static Coroutine? DoTextTypeAnimation(RichText label, string content, float typingSpeed, Action? onComplete = null) =>
        TypeRtxText(label, content, typingSpeed, onComplete);

    public static Coroutine? DoTextTypeAnimation(Text label, IList<string> texts, float typingSpeed, float fadeOutDuration, Action? onComplete = null) =>
        Run(TextTypeAnimRoutine(label, texts, typingSpeed, fadeOutDuration, onComplete));

    public static Coroutine? DoTextTypeAnimation(RichText label, IList<string> texts, float typingSpeed, float fadeOutDuration, Action? onComplete = null) =>
        Run(RtxTypeAnimRoutine(label, texts, typingSpeed, fadeOutDuration, onComplete));

    static IEnumerator TextTypeAnimRoutine(Text label, IList<string> texts, float typingSpeed, float fadeOutDuration, Action? onComplete)
    {
        // Runs alongside the typing and brings back a label that an earlier card faded out. It
        // changes the alpha only; nothing here reactivates the object that FadeOutCard switches
        // off.
        FadeLabel(label, 1f, fadeOutDuration);
        for (int i = 0; i < texts.Count; i++)
        {
            // The pause falls only between texts, leaving the finished one readable before the
            // next run empties the label.
            if (i > 0) yield return new WaitForSeconds(0.5f);
            yield return TypeTextRoutine(label, texts[i], typingSpeed, null, false);
        }
        yield return new WaitForSeconds(0.1f);
        OnCardDescComplete(label, fadeOutDuration, onComplete);
    }

    static IEnumerator RtxTypeAnimRoutine(RichText label, IList<string> texts, float typingSpeed, float fadeOutDuration, Action? onComplete)
    {
        FadeLabel(label, 1f, fadeOutDuration);
        for (int i = 0; i < texts.Count; i++)
        {
            if (i > 0) yield return new WaitForSeconds(0.7f);
            // Formatting comes first, so span positions are counted in the formatted text.
            yield return TypeRtxRoutine(label, ToFormatting(texts[i]), typingSpeed, null);
        }
        // isShake is reset for each text, so it describes the last one: a highlighted ending stays
        // for 1 s instead of 0.1 s.
        yield return new WaitForSeconds(isShake ? 1f : 0.1f);
        OnRtxCardDescComplete(label, fadeOutDuration, onComplete);
    }

    public static void OnCardDescComplete(Text label, float fadeOutDuration, Action? onComplete) => FadeOutCard(label, fadeOutDuration, onComplete);

    public static void OnRtxCardDescComplete(RichText label, float fadeOutDuration, Action? onComplete) => FadeOutCard(label, fadeOutDuration, onComplete);

    static void FadeOutCard(Graphic label, float duration, Action? onComplete)
    {
        FadeLabel(label, 0f, duration).OnComplete(() =>
        {
            // Deactivating before the callback lets the callback show the label again for another
            // card.
            label.gameObject.SetActive(false);
            onComplete?.Invoke();
        });
    }

    static Tween FadeLabel(Graphic label, float alpha, float duration) =>
        Tween.ToAlpha(() => label.color, c => label.color = c, alpha, duration, label);

    /// <summary>Strips "&lt;c1&gt;…&lt;/c1&gt;" marks and records each span's first and last position in the plain text.</summary>
    public static string ParseAndRemoveTags(string text)
    {
        int removed = 0;
        var sb = new StringBuilder();
        int last = 0;
        foreach (Match m in MarkedSpan.Matches(text))
        {
            string inner = m.Groups[1].Value;
            // Subtracting the mark characters already cut turns a match position into a plain one.
            // In "<c1>a</c1>b<c1>c</c1>" the second match is at 11, and 11 - 9 = 2 is the place of
            // "c" in "abc".
            int start = m.Index - removed;
            // An empty span ends one before its start, so the shake loop skips it.
            int end = start + inner.Length - 1;
            // Spans are appended, never cleared here; a caller has to empty both lists first, as
            // TypeRtxRoutine does.
            colorChangeStartIndices.Add(start);
            colorChangeEndIndices.Add(end);
            DebugEX.Log(start, end);
            sb.Append(text, last, m.Index - last).Append(inner);
            last = m.Index + m.Length;
            // "<c1>" has 4 characters and "</c1>" has 5.
            removed += 9;
        }
        sb.Append(text, last, text.Length - last);
        return sb.ToString();
    }

    /// <summary>Colours the marked characters typed so far and makes them wobble, for 100 s.</summary>
    public static IEnumerator ApplyHighlightColorAndShake(RichText label, Color highlightColor, List<int> starts, List<int> ends, int currentCharIndex)
    {
        // The angle is time × 20 plus the character index, so neighbours are one radian apart and
        // each circles about 3.2 times a second.
        const float duration = 100f, amplitude = 1f, speed = 20f;
        var info = label.textInfo;
        // The loop below indexes both lists with one counter, so unequal lengths would run past
        // the shorter one.
        if (starts.Count != ends.Count)
        {
            Debug.LogError("Start and end indices lists must have the same length.");
            yield break;
        }
        float elapsed = 0f;
        while (elapsed < duration)
        {
            for (int k = 0; k < starts.Count; k++)
            {
                int last = Math.Min(ends[k], currentCharIndex);
                for (int a = starts[k]; a <= last; a++)
                {
                    // Skips positions that the label has not laid out and characters without a
                    // visible shape.
                    if (a >= info.characterCount || !info.characterInfo[a].isVisible) continue;
                    float t = Time.time;
                    // The wobble's upward part is cos; the label's offsets run y down.
                    label.SetCharacterOverride(a, new Vector2(amplitude * MathF.Sin(t * speed + a), -amplitude * MathF.Cos(t * speed + a)), highlightColor);
                }
            }
            elapsed += Time.deltaTime;
            yield return null;
        }
    }

    public static void DoTypeTextColor(Text label, string fullText, float typingSpeed, Action? completeEvent = null)
    {
        StopCurrentTypewriter();
        currentTypeCoroutine = RunTypewriter(DoTypeTextColorContine(label, fullText, typingSpeed, completeEvent));
    }

    public static void DoTypeTextColor(RichText label, string fullText, float typingSpeed, Action? completeEvent = null)
    {
        StopCurrentTypewriter();
        currentTypeCoroutine = RunTypewriter(DoTypeRtxTextColorContine(label, fullText, typingSpeed, completeEvent));
    }

    static IEnumerator DoTypeTextColorContine(Text label, string input, float typingSpeed, Action? completeEvent)
    {
        input = ToFormatting(input);
        label.supportRichText = true;
        DebugEX.Log(input);
        yield return ColorTypewriter(label, input, typingSpeed, completeEvent);
    }

    static IEnumerator DoTypeRtxTextColorContine(RichText label, string input, float typingSpeed, Action? completeEvent)
    {
        input = ToFormatting(input);
        // A rich label shows tags literally until its rich text is on, so the segment could not take its colour.
        label.richText = true;
        yield return ColorTypewriter(label, input, typingSpeed, completeEvent);
    }

    /// <summary>Types the plain text; the one coloured segment takes its tags right after its last character.</summary>
    static IEnumerator ColorTypewriter(TextGraphic label, string input, float typingSpeed, Action? completeEvent)
    {
        string plain = input;
        (int start, int length, string color)? segment = null;
        if (input.Contains("<color=", StringComparison.Ordinal))
        {
            var m = ColorSegment.Match(input);
            if (m.Success)
            {
                // "Get <color=red>ten</color> now" gives the plain text "Get ten now" with start
                // 4, length 3 and colour "red".
                plain = m.Groups[1].Value + m.Groups[4].Value + m.Groups[5].Value;
                segment = (m.Groups[1].Value.Length, m.Groups[4].Value.Length, m.Groups[3].Value);
            }
            else
            {
                // With no complete segment nothing is typed: the label stays empty and the
                // completion event fires at once.
                plain = "";
            }
        }
        label.text = "";
        int typed = 0;
        bool wrapped = false;
        while (true)
        {
            // Tested before the end of the text, so a segment that closes the text still gets its
            // colour. With start 4 and length 3 this happens at typed = 7; until then the label
            // holds no added tags, so start is a valid insert position.
            if (segment is var (start, length, color) && !wrapped && typed == start + length)
            {
                label.text = label.text.Insert(start, "<color=" + color + ">") + "</color>";
                wrapped = true;
            }
            if (typed >= plain.Length)
            {
                completeEvent?.Invoke();
                yield break;
            }
            // After wrapping, further characters land behind the closing tag and keep the label's
            // own colour.
            label.text += plain[typed++];
            yield return new WaitForSeconds(typingSpeed);
        }
    }

    /// <summary>Fades a group to the alpha over the duration on the given host (at once for 0 or less).</summary>
    public static Coroutine? FadeTo(CanvasGroup group, float targetAlpha, float duration, MonoBehaviour host) =>
        host.StartCoroutine(FadeCoroutine(group, targetAlpha, duration));

    static IEnumerator FadeCoroutine(CanvasGroup group, float targetAlpha, float duration)
    {
        float start = group.alpha, time = 0f;
        while (true)
        {
            // Checked before the division below, so a zero duration sets the target directly, and
            // a normal fade ends exactly on it.
            if (time >= duration)
            {
                group.alpha = targetAlpha;
                yield break;
            }
            time += Time.deltaTime;
            // The clamp stops a long last frame from overshooting the target.
            group.alpha = start + Math.Clamp(time / duration, 0f, 1f) * (targetAlpha - start);
            yield return null;
        }
    }

    /// <summary>Counts up over 2 s, showing whole numbers.</summary>
    public static Tween IncreaseAnimInit(int startValue, float targetValue, Text label) =>
        Tween.Value(startValue, targetValue, 2f, v => label.text = ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture), label);

    /// <summary>Counts up a percentage over the time, then calls the action.</summary>
    public static Tween IncreaseAnimProgress(int startValue, int targetValue, Text label, Action? action, float time = 1f) =>
        Tween.Value(startValue, targetValue, time, v => label.text = ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture) + "%", label)
            .OnComplete(() => action?.Invoke());

    /// <summary>Counts up over 2 s with two decimals.</summary>
    public static Tween IncreaseAnimFloat(float startValue, float targetValue, Text label) =>
        Tween.Value(startValue, targetValue, 2f, v => label.text = v.ToString("0.00", CultureInfo.InvariantCulture), label);
}
