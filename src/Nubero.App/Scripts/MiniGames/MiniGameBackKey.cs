using Nubero.Engine.UI;

/// <summary>
/// The device back key (Escape on the desktop) in a mini-game presses its visible back button, so it leaves by the
/// same path as a tap. Buttons are tried in order (an overlay's own back first); one press only, since each leads home.
/// </summary>
public class MiniGameBackKey : MonoBehaviour
{
    public Button?[] backButtons = [];
    bool pressed;

    public static MiniGameBackKey Attach(Component root, params Button?[] backButtons)
    {
        var key = root.gameObject.AddComponent<MiniGameBackKey>();
        key.backButtons = backButtons;
        return key;
    }

    protected override void Update()
    {
        if (pressed || !Input.GetKeyDown(KeyCode.Escape)) return;
        foreach (var button in backButtons)
        {
            if (button == null || !button.gameObject.activeInHierarchy || !button.IsInteractable()) continue;
            pressed = true;
            button.onClick.Invoke();
            return;
        }
    }
}
