using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>Registers the code-built templates of the framework's common wheel picker and calendar date picker.</summary>
public static class CommonPickerTemplates
{
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate("UI/" + "CommonScrollPickerUI", BuildPickerView);
        Resources.RegisterTemplate("UI/" + CommonCalendarDatePickerUI.UIName, BuildCalendarView);
    }

    static GameObject BuildPickerView()
    {
        var root = UIViewRoots.Root("CommonScrollPickerUI");
        // The dialog has its own backdrop and slide; the shared blocker stays down.
        var view = UIViewRoots.Attach<CommonScrollPickerUI>(root, UILayer.Popup, false, UITransitionType.None);
        view.controller = ScrollPickerTemplates.BuildDialog("ScrollPickerPanel", root);
        return root.gameObject;
    }

    static GameObject BuildCalendarView()
    {
        var root = UIViewRoots.Root(CommonCalendarDatePickerUI.UIName);
        // A tap on the dimmed blocker around the card cancels.
        var view = UIViewRoots.Attach<CommonCalendarDatePickerUI>(root, UILayer.Popup, true, UITransitionType.Fade);
        view.calendarPicker = CalendarTemplates.BuildDatePicker("CalendarDatePicker", root);
        return root.gameObject;
    }
}
