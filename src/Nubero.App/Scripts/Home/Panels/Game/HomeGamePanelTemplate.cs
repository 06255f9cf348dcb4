using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The home game panel beside the game button: a tray of quick game entries that its handle folds away. The
/// panel's animator holds the "isDisable" switch; the view follows it.
/// </summary>
public static class HomeGamePanelTemplate
{
    public const string ControllerName = "home_gamePanel";

    /// <summary>The quick entries: games whose scene has a scene id, with their chooser captions.</summary>
    static readonly (SceneName scene, string caption, int tile)[] Entries = { (SceneName.BubbleGame, "吹泡泡", 3) };

    public static AnimatorController Controller()
    {
        var c = new AnimatorController(ControllerName);
        // Folded at first, so the home screen stays as it was until the handle is tapped.
        c.AddBool("isDisable", true);
        var shown = c.AddState("shown", 1f, loop: true);
        var folded = c.AddState("folded", 1f, loop: true);
        c.defaultState = folded;
        shown.AddTransition("folded").When("isDisable");
        folded.AddTransition("shown").WhenNot("isDisable");
        return c;
    }

    public static HomeGamePanelView Build(RectTransform parent, Vector2 position)
    {
        var root = UIStyle.Rect("HomeGamePanel", parent, new Vector2(60f, 112f));
        HomeWidgets.At(root, 0.5f, 1f, position);
        root.gameObject.SetActive(false);
        var animator = root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();

        float trayWidth = 136f * Entries.Length + 24f;
        var tray = UIStyle.Panel("GameTray", root, new Vector2(trayWidth, 150f), new Color(1f, 1f, 1f, 0.94f), 32f);
        HomeWidgets.At(tray.rectTransform, 0f, 0.5f, new Vector2(-trayWidth - 8f, 0f));
        for (int i = 0; i < Entries.Length; i++)
        {
            var (scene, caption, tile) = Entries[i];
            var entry = UIStyle.Rect("GameEntry_" + scene, tray.rectTransform, new Vector2(120f, 136f));
            HomeWidgets.At(entry, 0f, 0.5f, new Vector2(12f + i * 136f, 0f));
            var picture = HomeWidgets.Picture("Icon", entry, HomeArt.GameTile(tile), new Vector2(88f, 88f), new Vector2(0f, 18f));
            UIStyle.Label("Caption", entry, caption, 22f, UIStyle.Ink, new Vector2(120f, 32f), bold: true).rectTransform.anchoredPosition = new Vector2(0f, -50f);
            var button = entry.gameObject.AddComponent<Button>();
            picture.raycastTarget = true;
            button.targetGraphic = picture;
            var target = entry.gameObject.AddComponent<gameButtonPrefab>();
            target.nextScene = scene;
            button.onClick.AddListener(target.ToTargetScene);
        }

        var handleRt = UIStyle.Rect("GamePanelHandle", root, new Vector2(52f, 88f));
        var handleDisc = handleRt.gameObject.AddComponent<Image>();
        handleDisc.color = new Color(1f, 1f, 1f, 0.94f);
        handleDisc.cornerRadius = 26f;
        HomeWidgets.Picture("Arrow", handleRt, HomeArt.Icon("arrow"), new Vector2(36f, 36f)).raycastTarget = false;
        handleRt.gameObject.SetActive(false);
        handleRt.gameObject.AddComponent<handleSwitchButton>().content = root.gameObject;

        var view = root.gameObject.AddComponent<HomeGamePanelView>();
        view.animator = animator;
        view.tray = tray.gameObject;
        root.gameObject.SetActive(true);
        handleRt.gameObject.SetActive(true);
        return view;
    }
}

/// <summary>Shows the tray while the panel's animator says it is not disabled.</summary>
public class HomeGamePanelView : MonoBehaviour
{
    public Animator? animator;
    public GameObject? tray;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    void Apply()
    {
        if (animator == null || tray == null) return;
        bool open = !animator.GetBool("isDisable");
        if (tray.activeSelf != open) tray.SetActive(open);
    }
}
