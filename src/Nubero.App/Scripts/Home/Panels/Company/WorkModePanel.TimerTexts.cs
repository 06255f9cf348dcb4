using Nubero.Engine.UI;

/// <summary>
/// The work page's timer texts and mode labels, each in a plain and a rich-text kind and one pair per mode. The
/// scene may set any of them; the rest are found under the mode's container by what they show. The texts of the
/// current mode are written, both kinds where both exist.
/// </summary>
public partial class WorkModePanel
{
    /// <summary>Where both modes' texts are looked up when the mode has no container of its own.</summary>
    public GameObject? timerContainer;
    public Text? workTimerText, restTimerText;
    public RichText? workTimerRtxText, restTimerRtxText;
    public Text? workTimerModeText, restTimerModeText;
    public RichText? workTimerModeRtxText, restTimerModeRtxText;
    /// <summary>The mode label of either mode where that mode has none of its own.</summary>
    public Text? timerModeText;
    public RichText? timerModeRtxText;

    protected override void ResolveTimerTexts()
    {
        PickTimerTexts(workTimerContainer ?? timerContainer, ref workTimerText, ref workTimerModeText, ref workTimerRtxText, ref workTimerModeRtxText);
        PickTimerTexts(restTimerContainer ?? timerContainer, ref restTimerText, ref restTimerModeText, ref restTimerRtxText, ref restTimerModeRtxText);
    }

    static void PickTimerTexts(GameObject? container, ref Text? timer, ref Text? modeLabel, ref RichText? rtxTimer, ref RichText? rtxModeLabel)
    {
        if (container == null) return;
        CompanionshipTimerTextLookup.Fill(container.GetComponentsInChildren<Text>(true), t => t.fontSize, ref timer, ref modeLabel);
        CompanionshipTimerTextLookup.Fill(container.GetComponentsInChildren<RichText>(true), t => t.fontSize, ref rtxTimer, ref rtxModeLabel);
    }

    protected override void SetTimerTexts(string text)
    {
        bool work = Mode == CompanionMode.Work;
        SetText(work ? workTimerText : restTimerText, text);
        SetText(work ? workTimerRtxText : restTimerRtxText, text);
    }

    protected override void SetModeLabel(string label)
    {
        bool work = Mode == CompanionMode.Work;
        SetText((work ? workTimerModeText : restTimerModeText) ?? timerModeText, label);
        SetText((work ? workTimerModeRtxText : restTimerModeRtxText) ?? timerModeRtxText, label);
    }

    static void SetText(TextGraphic? target, string text)
    {
        if (target != null) target.text = text;
    }
}
