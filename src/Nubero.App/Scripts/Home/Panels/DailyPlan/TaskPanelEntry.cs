/*
 * Hooks the assigned button, or else one found on the same object, so that a click shows the panel
 * named by panelKey.
 */
using Nubero.Engine.UI;

/// <summary>The home entry button of the task centre.</summary>
public class TaskPanelEntry : MonoBehaviour
{
    public Button? button;
    public string panelKey = "DailyPlan";

    protected override void Start()
    {
        if (button == null) button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(Open);
    }

    public void Open() => UIPanelManager.Instance.ShowPanel(panelKey);
}
