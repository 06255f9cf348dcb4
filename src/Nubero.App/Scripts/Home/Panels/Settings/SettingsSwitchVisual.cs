using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Draws a settings switch from its toggle's state: orange track with the knob right when on.</summary>
public class SettingsSwitchVisual : MonoBehaviour
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;

    protected override void LateUpdate()
    {
        if (toggle == null) return;
        bool on = toggle.isOn;
        if (track != null) track.color = on ? UIStyle.Accent : UIStyle.Hex(0xE3D8CC);
        if (knob != null) knob.anchoredPosition = new Vector2(on ? 22f : -22f, 0f);
    }
}
