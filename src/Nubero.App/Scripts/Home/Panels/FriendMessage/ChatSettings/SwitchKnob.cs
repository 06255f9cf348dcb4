using Nubero.Engine.UI;

/// <summary>Keeps a switch's knob at the end its toggle stands for (left off, right on), however the toggle was set.</summary>
public sealed class SwitchKnob : MonoBehaviour
{
    public Toggle? toggle;
    public RectTransform? knob;
    public float offX = 6f;
    public float onX = 54f;

    protected override void LateUpdate()
    {
        if (toggle == null || knob == null) return;
        float x = toggle.isOn ? onX : offX;
        if (knob.anchoredPosition.X != x) knob.anchoredPosition = new Vector2(x, knob.anchoredPosition.Y);
    }
}
