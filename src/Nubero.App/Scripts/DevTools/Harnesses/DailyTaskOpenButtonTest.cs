using Nubero.Engine.UI;

/// <summary>F8 shows the target and refreshes the task panel; F9 hides it.</summary>
public class DailyTaskOpenButtonTest : MonoBehaviour
{
    public KeyCode openKey = KeyCode.F8;
    public KeyCode closeKey = KeyCode.F9;
    public GameObject? targetObject;
    public DailyTaskPanelView? dailyTaskPanelView;

    protected override void Update()
    {
        if (Input.GetKeyDown(openKey))
        {
            if (targetObject != null) targetObject.SetActive(true);
            dailyTaskPanelView?.Refresh();
        }
        if (Input.GetKeyDown(closeKey) && targetObject != null) targetObject.SetActive(false);
    }
}
