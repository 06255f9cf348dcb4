/*
 * Registers the common templates, then builds a canvas with a background image and, unless told
 * otherwise, an instance of the tips manager template, and returns the canvas.
 */
using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.UIFramework;

/// <summary>A stand-in home scene: a cream canvas with the scene's tips manager, and the common templates registered.</summary>
internal static class HomeStage
{
    public static Canvas Build(bool withTips = true)
    {
        // Must run before the tips manager is loaded below, since that load finds it by its
        // registered path.
        CommonUITemplates.Register();
        var canvas = UiDriver.CreateCanvas("HomeCanvas");
        var bg = new GameObject("Background", typeof(RectTransform)).AddComponent<Image>();
        bg.rectTransform.SetParent(canvas.transform, false);
        bg.rectTransform.anchorMin = Vector2.Zero;
        bg.rectTransform.anchorMax = Vector2.One;
        bg.rectTransform.offsetMin = bg.rectTransform.offsetMax = Vector2.Zero;
        bg.color = Nubero.UI.UIStyle.Cream;
        if (withTips)
        {
            var tips = Resources.Load<GameObject>(CommonUITemplates.TipsManagerPath)!;
            EngineObject.Instantiate(tips, canvas.transform, false);
        }
        return canvas;
    }
}
