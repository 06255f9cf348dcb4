using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>Registers the code-built templates of the framework's common views and the scene popups by path.</summary>
public static class CommonUITemplates
{
    public const string TipsManagerPath = "Prefabs/TipsManager";

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate("UI/CommonTipsUI", CommonTipTemplate.BuildView);
        Resources.RegisterTemplate("UI/" + CommonConfirmPopupUI.UIName, BuildConfirmView);
        Resources.RegisterTemplate(PopupWindowService.PopupPrefabPath, () => PopupWindowTemplate.Build("PopupWindow", null, true).gameObject);
        Resources.RegisterTemplate("UI/" + TestServerWatermarkView.UIName, TestServerWatermarkView.BuildTemplate);
        Resources.RegisterTemplate(TipsManagerPath, BuildTipsManager);
        Resources.RegisterTemplate(GlobalRewardPopupService.RewardPrefabPath, () => RewardPopupTemplate.Build("GlobalRewardPopup", null).gameObject);
        Resources.RegisterTemplate(GlobalRewardPopupService.RewardUiPrefabPath, BuildRewardView);
    }

    static GameObject BuildRewardView()
    {
        var root = UIViewRoots.Root("CommonRewardPopupUI");
        // The view is never closed: it sits on the system layer without the shared blocker, so once its content has
        // hidden itself it neither counts as a view in front nor holds a tap; the popup dims the screen itself.
        var view = UIViewRoots.Attach<CommonRewardPopupUI>(root, UILayer.System, false, UITransitionType.None);
        view.legacyView = RewardPopupTemplate.Build("GlobalRewardPopup", root);
        return root.gameObject;
    }

    static GameObject BuildConfirmView()
    {
        var root = UIViewRoots.Root(CommonConfirmPopupUI.UIName);
        // The popup window animates itself; the shared blocker dims the pages below.
        var view = UIViewRoots.Attach<CommonConfirmPopupUI>(root, UILayer.Popup, true, UITransitionType.None);
        view.legacyView = PopupWindowTemplate.Build("PopupWindow", root, false);
        return root.gameObject;
    }

    /// <summary>A scene's tips manager with its tip bubble, to place under the scene's canvas.</summary>
    static GameObject BuildTipsManager()
    {
        var root = UIStyle.Stretched("TipsManager", null);
        root.gameObject.SetActive(false);
        // Tips show over every panel of the scene (the city map's overlay and its check-in card too) and over the
        // scene's popup window; they take no taps, so the canvas has no raycaster.
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 600;
        var manager = root.gameObject.AddComponent<TipsManager>();
        manager.commonTipItem = CommonTipTemplate.BuildItem(root);
        root.gameObject.SetActive(true);
        return root.gameObject;
    }
}
