using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Core;

/// <summary>
/// A home screen on the headless host at the reference size (one canvas unit = one pixel, centre at 375, 812):
/// a panel layer, bottom controls, the transparent outside blocker, the click manager and, after
/// <see cref="Start"/>, the panel manager with the panels given to it.
/// </summary>
internal sealed class PanelScene : IDisposable
{
    public readonly UiDriver ui = new(width: 750, height: 1624, step: 0.01f);
    public readonly Canvas canvas;
    public readonly RectTransform panelLayer;
    public readonly GameObject userChoose, inputWrapper, blocker;
    public readonly UnifiedPanelClickManager clickManager;
    public readonly UnifiedOutsideClickHandler outside;
    public UIPanelManager manager = null!;
    public readonly List<string> taskEvents = new();
    public readonly List<(string message, LogType type)> logs = new();

    public PanelScene()
    {
        TaskEventReporter.ResetForTests();
        TaskEventReporter.Reported += taskEvents.Add;
        Debug.logMessageReceived += Record;
        canvas = UiDriver.CreateCanvas("HomeCanvas");
        _ = ui.eventSystem;
        panelLayer = UiDriver.CreateRect("PanelLayer", canvas.transform, new Vector2(750, 1624));
        userChoose = Image("UserChoose", canvas.transform, new Vector2(750, 120), new Vector2(0, -700));
        inputWrapper = Image("InputWrapper", canvas.transform, new Vector2(750, 100), new Vector2(0, -580));
        blocker = Image("OutsideBlocker", canvas.transform, new Vector2(750, 1624), Vector2.Zero);
        outside = blocker.AddComponent<UnifiedOutsideClickHandler>();
        outside.inputWrapperRect = (RectTransform)inputWrapper.transform;
        outside.userChooseRect = (RectTransform)userChoose.transform;
        clickManager = new GameObject("ClickManager").AddComponent<UnifiedPanelClickManager>();
    }

    void Record(string message, string stack, LogType type) => logs.Add((message, type));

    public int LogCount => logs.Count;

    public bool Logged(string fragment) => logs.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));

    public static GameObject Image(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var rt = UiDriver.CreateRect(name, parent, size, position);
        rt.gameObject.AddComponent<Image>().color = new Color(1f, 0.96f, 0.91f, 1f);
        return rt.gameObject;
    }

    /// <summary>A panel: a controller object and its root (an image) on the panel layer.</summary>
    public T Panel<T>(string name, Vector2 position, Vector2 size, Action<T>? configure = null) where T : UIPanel
    {
        var root = Image(name + "Root", panelLayer, size, position);
        var panel = new GameObject(name).AddComponent<T>();
        panel.panelName = name;
        panel.panelRoot = root;
        configure?.Invoke(panel);
        return panel;
    }

    public UIPanel Panel(string name, Vector2 position, Vector2 size, Action<UIPanel>? configure = null) => Panel<UIPanel>(name, position, size, configure);

    /// <summary>A side menu panel: it slides in from the left and takes outside taps first.</summary>
    public UIPanel SideMenu(string name, Vector2 position, Vector2 size) => Panel(name, position, size, c =>
    {
        c.isSideMenu = true;
        c.clickPriority = PanelClickPriority.SideMenu;
        c.animationType = PanelAnimationType.SlideFromLeft;
    });

    /// <summary>Makes the manager, lets the test bind its fields, and runs its start.</summary>
    public void Start(Action<UIPanelManager> bind)
    {
        manager = new GameObject("UIPanelManager").AddComponent<UIPanelManager>();
        manager.userChoose = userChoose;
        manager.inputWrapper = inputWrapper;
        manager.outsideBlocker = blocker;
        outside.panelManager = manager;
        bind(manager);
        ui.Frame();
    }

    /// <summary>The screen point of a canvas position.</summary>
    public static Vector2 At(float x, float y) => new(375 + x, 812 + y);

    public void Dispose()
    {
        Debug.logMessageReceived -= Record;
        TaskEventReporter.ResetForTests();
        ui.Dispose();
    }
}
