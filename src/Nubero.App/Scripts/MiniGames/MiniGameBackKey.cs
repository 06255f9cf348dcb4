using Nubero.Engine.UI;

/// <summary>
/// The device back key (Escape on the desktop) in a mini-game presses its visible back button, so it leaves by the
/// same path as a tap. Buttons are tried in order (an overlay's own back first); one press only, since each leads home.
/// An open panel over the game (help) is closed first by its own close button, and the key stays live for leaving.
/// </summary>
public class MiniGameBackKey : MonoBehaviour
{
    public Button?[] backButtons = [];
    /// <summary>Close buttons of panels that the key shuts before it leaves; tried while their panel is shown.</summary>
    public Button?[] closeButtons = [];
    bool pressed;

    public static MiniGameBackKey Attach(Component root, params Button?[] backButtons)
    {
        var key = root.gameObject.AddComponent<MiniGameBackKey>();
        key.backButtons = backButtons;
        return key;
    }

    /// <summary>Escape shuts these panels first (a panel still fading in counts as open).</summary>
    public MiniGameBackKey ClosingFirst(params Button?[] closeButtons)
    {
        this.closeButtons = closeButtons;
        return this;
    }

    protected override void Update()
    {
        if (pressed || !Input.GetKeyDown(KeyCode.Escape)) return;
        foreach (var close in closeButtons)
        {
            if (close == null || !close.gameObject.activeInHierarchy) continue;
            close.onClick.Invoke();
            return;
        }
        foreach (var button in backButtons)
        {
            if (button == null || !button.gameObject.activeInHierarchy || !button.IsInteractable()) continue;
            pressed = true;
            button.onClick.Invoke();
            return;
        }
    }
}
