using Nubero.Engine.UI;

/// <summary>Shows its "unchecked" object while the toggle is off.</summary>
public class UIToggleView : MonoBehaviour
{
    public Toggle? m_toggle;
    public GameObject? NoCheck;

    protected override void Awake()
    {
        m_toggle = GetComponent<Toggle>();
        m_toggle?.onValueChanged.AddListener(on =>
        {
            if (NoCheck != null) NoCheck.SetActive(!on);
        });
    }
}
