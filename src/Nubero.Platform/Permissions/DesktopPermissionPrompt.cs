/*
 * Queues permission questions and turns the head of the queue into a dialog built from scene
 * objects. Ask joins a request to a waiting entry or appends it, and calls ShowNext when nothing
 * is shown. Each button's click closes over that entry: it takes the entry off the queue, destroys
 * the dialog, passes the answer to the entry's callbacks and calls ShowNext again. The queue and
 * the shown object are plain fields without locks, so use them from the main thread.
 */
using Nubero.Engine.UI;
using Nubero.Platform.Shell;

namespace Nubero.Platform.Permissions;

/// <summary>
/// The desktop's own permission dialog, drawn over everything like a phone's system dialog: what the app wants to
/// use, "不允许" and "允许". One dialog at a time; requests asked meanwhile wait in order, and one that asks the same
/// question as a waiting one (fine and coarse location) shares its answer. The dialog survives scene loads.
/// </summary>
public sealed class DesktopPermissionPrompt
{
    public const string ObjectName = "DesktopPermissionPrompt";
    public const string AllowButtonName = "AllowButton";
    public const string DenyButtonName = "DenyButton";

    /// <summary>
    /// Channels are bytes scaled to 0..1: 0x40 is 64, and 64 / 255 gives about 0.25.
    /// </summary>
    static readonly Color Ink = new(0x40 / 255f, 0x2E / 255f, 0x29 / 255f, 1f);
    static readonly Color Secondary = new(0x94 / 255f, 0x8A / 255f, 0x80 / 255f, 1f);
    static readonly Color Primary = new(0x6A / 255f, 0x4E / 255f, 0x3A / 255f, 1f);
    static readonly Color Cream = new(0xFF / 255f, 0xF6 / 255f, 0xE8 / 255f, 1f);

    /// <summary>
    /// Permission is that of the first request and serves the log only; Answered grows as later
    /// requests with the same Question join.
    /// </summary>
    sealed record Pending(string Question, string Permission, List<Action<bool>> Answered);

    /// <summary>
    /// The entry on screen stays in this list until it is answered, so a request can still join it
    /// while its dialog is visible.
    /// </summary>
    readonly List<Pending> waiting = new();
    GameObject? shown;

    /// <summary>Whether a dialog is on screen or waiting to be.</summary>
    public bool IsOpen => shown != null;

    /// <summary>Asks the user about <paramref name="permission"/>; <paramref name="answered"/> gets true for "允许".</summary>
    public void Ask(string permission, Action<bool> answered)
    {
        string question = Question(permission);
        // Matching is by question text, not permission name: camera and microphone get separate
        // entries, while reading images and reading external storage share one, as do permissions
        // that fall to the default text.
        if (waiting.Find(w => w.Question == question) is { } same) same.Answered.Add(answered);
        else waiting.Add(new Pending(question, permission, [answered]));
        // With a dialog already up the request only waits; the click handler reaches it later
        // through ShowNext.
        if (shown == null) ShowNext();
    }

    /// <summary>What the dialog says the app wants to do, by permission.</summary>
    public static string Question(string permission) => permission switch
    {
        Permission.PostNotifications => "允许“Nubero”向你发送通知？",
        Permission.Camera => "允许“Nubero”拍摄照片和录制视频？",
        Permission.Microphone => "允许“Nubero”录制音频？",
        Permission.FineLocation or Permission.CoarseLocation => "允许“Nubero”获取此设备的位置信息？",
        Permission.ReadMediaImages or Permission.ReadMediaVisualUserSelected or Permission.ExternalStorageRead or Permission.ExternalStorageWrite
            => "允许“Nubero”访问你设备上的照片？",
        _ => "允许“Nubero”使用此权限？",
    };

    void ShowNext()
    {
        shown = null;
        // An empty queue leaves shown null, which is what turns IsOpen false.
        if (waiting.Count == 0) return;
        var next = waiting[0];
        shown = Build(next.Question, allowed =>
        {
            // Removed before the callbacks run: one that asks the same question again then starts
            // a new entry instead of adding to the list being enumerated below, which would throw.
            waiting.Remove(next);
            if (shown != null) EngineObject.Destroy(shown);
            shown = null;
            foreach (var answered in next.Answered)
            {
                // A callback that throws is logged, so the remaining ones still get the answer and
                // the queue still moves on.
                try { answered(allowed); }
                catch (Exception e) { Debug.LogException(e); }
            }
            ShowNext();
        });
        Debug.Log("[Permission] 显示权限对话框: " + next.Permission);
    }

    static GameObject Build(string question, Action<bool> answer)
    {
        // Clicks are dispatched through an EventSystem; without one the buttons could not be
        // pressed and the queue would stall, so one is made if none is found.
        if (EngineObject.FindObjectOfType<EventSystem>() == null)
        {
            var es = new GameObject("EventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInputModule>();
        }
        var root = new GameObject(ObjectName, typeof(RectTransform));
        EngineObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        // Overlay canvases with a lower order are drawn beneath this one.
        canvas.sortingOrder = 32000;
        // A phone's card at any window size: never the width of a wide window.
        PhoneScreen.Fit(root.AddComponent<CanvasScaler>());
        root.AddComponent<GraphicRaycaster>();

        // Size is relative to the anchored area, so zero size with anchors from 0 to 1 fills the
        // whole root.
        var dim = Rect("Dim", root.transform, Vector2.Zero);
        dim.anchorMin = Vector2.Zero;
        dim.anchorMax = Vector2.One;
        dim.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.45f);

        var card = Rect("Card", root.transform, new Vector2(620f, 400f));
        var cardImage = card.gameObject.AddComponent<Image>();
        cardImage.color = Color.white;
        cardImage.cornerRadius = 32f;
        var shadow = card.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.12f);
        shadow.effectDistance = new Vector2(0f, -6f);
        shadow.blurRadius = 18f;
        Label("QuestionText", card, question, 34f, Ink, new Vector2(540f, 120f), new Vector2(0f, 90f), bold: true);
        Label("HintText", card, "可以稍后在系统设置中更改", 24f, Secondary, new Vector2(540f, 40f), new Vector2(0f, 0f), bold: false);
        // Offsets are from the card's centre: 250-wide pills at -140 and 140 span -265 to -15 and
        // 15 to 265, leaving a gap of 30 within the card's half width of 310.
        Pill(DenyButtonName, card, "不允许", false, new Vector2(-140f, -110f)).onClick.AddListener(() => answer(false));
        Pill(AllowButtonName, card, "允许", true, new Vector2(140f, -110f)).onClick.AddListener(() => answer(true));
        return root;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // Passing false keeps the local transform instead of preserving the world position, so the
        // object takes on the parent's canvas scale.
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    static void Label(string name, Transform parent, string text, float size, Color color, Vector2 box, Vector2 position, bool bold)
    {
        var label = Rect(name, parent, box, position).gameObject.AddComponent<RichText>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAlignmentOptions.Center;
        label.fontStyle = bold ? FontStyles.Bold : FontStyles.Normal;
        label.raycastTarget = false;
    }

    static Button Pill(string name, Transform parent, string text, bool primary, Vector2 position)
    {
        var rt = Rect(name, parent, new Vector2(250f, 92f), position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = primary ? Primary : Cream;
        // Half of the pill's height of 92, which makes the ends full half circles.
        image.cornerRadius = 46f;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Rect("Text", rt, Vector2.Zero);
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        var t = label.gameObject.AddComponent<RichText>();
        t.text = text;
        t.fontSize = 30f;
        t.color = primary ? Color.white : Primary;
        t.alignment = TextAlignmentOptions.Center;
        t.fontStyle = FontStyles.Bold;
        // The text covers the whole button, so it is left out of hit testing and taps land on the
        // image behind it.
        t.raycastTarget = false;
        return button;
    }
}
