using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>Registers the code-built templates of the framework's common wheel picker and calendar date picker.</summary>
public static class CommonPickerTemplates
{
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate("UI/" + CommonScrollPickerUI.UIName, BuildPickerView);
        Resources.RegisterTemplate("UI/" + CommonCalendarDatePickerUI.UIName, BuildCalendarView);
    }

    static GameObject BuildPickerView()
    {
        var root = UIStyle.Stretched(CommonScrollPickerUI.UIName, null);
        root.gameObject.AddComponent<CanvasGroup>();
        var view = root.gameObject.AddComponent<CommonScrollPickerUI>();
        view.layer = UILayer.Popup;
        // The dialog has its own backdrop and slide; the shared blocker stays down.
        view.blocksInput = false;
        view.transitionType = UITransitionType.None;
        view.controller = ScrollPickerTemplates.BuildDialog("ScrollPickerPanel", root);
        return root.gameObject;
    }

    static GameObject BuildCalendarView()
    {
        var root = UIStyle.Stretched(CommonCalendarDatePickerUI.UIName, null);
        root.gameObject.AddComponent<CanvasGroup>();
        var view = root.gameObject.AddComponent<CommonCalendarDatePickerUI>();
        view.layer = UILayer.Popup;
        // A tap on the dimmed blocker around the card cancels.
        view.blocksInput = true;
        view.transitionType = UITransitionType.Fade;
        view.calendarPicker = CalendarTemplates.BuildDatePicker("CalendarDatePicker", root);
        return root.gameObject;
    }
}
