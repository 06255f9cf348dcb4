using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Common.UI;

/// <summary>
/// A 750 x 1624 screen whose display is as tall as the canvas (1 pixel = 1 canvas unit), an element to shift
/// and a keyboard whose height the test sets; the clock steps 12 ms, so frames fall between the manager's
/// 50 ms poll instants rather than on them.
/// </summary>
sealed class KeyboardTestScene : IDisposable
{
    public readonly UiDriver ui = new(step: 0.012f);
    public readonly Canvas canvas;
    public readonly RectTransform element;
    public KeyboardAdaptiveManager? manager;
    public int keyboardPixels;

    public KeyboardTestScene(bool withManager = true)
    {
        KeyboardHeightDetector.ResetProbes();
        KeyboardHeightDetector.visibleFrameProbe = _ => Screen.height - keyboardPixels;
        KeyboardHeightDetector.engineKeyboardArea = () => null;
        canvas = UiDriver.CreateCanvas();
        _ = ui.eventSystem;
        element = UiDriver.CreateRect("InputBar", canvas.transform, new Vector2(750, 120), new Vector2(0, -700));
        if (!withManager) return;
        manager = canvas.gameObject.AddComponent<KeyboardAdaptiveManager>();
        manager.AddUIObject(element);
        ui.Frame();
    }

    public float Lift => element.anchoredPosition.Y + 700f;

    public InputField Field(string name)
    {
        var rt = UiDriver.CreateRect(name, canvas.transform, new Vector2(600, 90), new Vector2(0, -500));
        rt.gameObject.AddComponent<Image>();
        var label = UiDriver.CreateRect("Text", rt, new Vector2(580, 80)).gameObject.AddComponent<Text>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        return field;
    }

    public void Dispose()
    {
        KeyboardHeightDetector.ResetProbes();
        ui.Dispose();
    }
}
