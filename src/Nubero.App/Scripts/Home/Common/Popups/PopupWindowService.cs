using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The confirm popups every feature calls: through the framework's confirm view while a framework view is in
/// front, otherwise on the scene's own popup window, made from its template when the scene has none.
/// </summary>
public static class PopupWindowService
{
    public const string PopupPrefabPath = "Prefabs/PopupWindow";

    public static void ShowSingle(string title, string content, Action? onConfirm = null, string confirmText = "")
    {
        if (CommonUIBridge.UseNewUI)
        {
            CommonUIService.ShowSingle(title, content, onConfirm, confirmText);
            return;
        }
        var view = GetOrCreateView();
        if (view == null)
        {
            Debug.LogError("[PopupWindow] 未找到 PopupWindow 预制体，无法显示单按钮弹窗。");
            return;
        }
        view.ShowSingle(title, content, onConfirm, confirmText);
    }

    public static void ShowConfirm(string title, string content, Action? onConfirm, Action? onCancel = null, string confirmText = "", string cancelText = "")
    {
        if (CommonUIBridge.UseNewUI)
        {
            CommonUIService.ShowConfirm(title, content, onConfirm, onCancel, confirmText, cancelText);
            return;
        }
        var view = GetOrCreateView();
        if (view == null)
        {
            Debug.LogError("[PopupWindow] 未找到 PopupWindow 预制体，无法显示双按钮弹窗。");
            return;
        }
        view.ShowConfirm(title, content, onConfirm, onCancel, confirmText, cancelText);
    }

    internal static PopupWindowView? GetOrCreateView()
    {
        foreach (var v in EngineObject.FindObjectsOfType<PopupWindowView>(true))
            if (v.gameObject.scene.isLoaded) return v;

        var template = Resources.Load<GameObject>(PopupPrefabPath);
        if (template == null) return null;
        var canvas = SceneRootCanvas();
        if (canvas == null) return null;
        var go = EngineObject.Instantiate(template, canvas.transform, false);
        GameFontSwitcher.ApplyTo(go);
        return go.GetComponent<PopupWindowView>();
    }

    /// <summary>The first root canvas, inactive ones included, of a loaded scene.</summary>
    internal static Canvas? SceneRootCanvas()
    {
        foreach (var c in EngineObject.FindObjectsOfType<Canvas>(true))
            if (c.isRootCanvas && c.gameObject.scene.isLoaded) return c;
        return null;
    }
}
