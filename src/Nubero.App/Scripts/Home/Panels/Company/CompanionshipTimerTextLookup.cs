using Nubero.Engine.UI;

/// <summary>
/// Finds a session page's timer text and mode label by what they show, for the references a scene left unset:
/// the timer is the first text with a colon, else the largest (the first of equal sizes); the mode label the
/// first other text that says "计时", else the first other text.
/// </summary>
static class CompanionshipTimerTextLookup
{
    public static T? Timer<T>(IReadOnlyList<T> texts, Func<T, float> fontSize) where T : TextGraphic
    {
        T? largest = null;
        foreach (var t in texts)
        {
            if (t.text.Contains(':') || t.text.Contains('：')) return t;
            if (largest == null || fontSize(t) > fontSize(largest)) largest = t;
        }
        return largest;
    }

    public static T? ModeLabel<T>(IReadOnlyList<T> texts, T? timer) where T : TextGraphic =>
        texts.FirstOrDefault(t => t != timer && t.text.Contains("计时")) ?? texts.FirstOrDefault(t => t != timer);

    /// <summary>Fills whichever of the timer and mode label is unset from <paramref name="texts"/>.</summary>
    public static void Fill<T>(IReadOnlyList<T> texts, Func<T, float> fontSize, ref T? timer, ref T? modeLabel) where T : TextGraphic
    {
        timer ??= Timer(texts, fontSize);
        modeLabel ??= ModeLabel(texts, timer);
    }
}
