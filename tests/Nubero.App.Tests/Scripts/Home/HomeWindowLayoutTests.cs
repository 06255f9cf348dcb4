using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>The home screen in a desktop window resized live: the canvas refits, the backdrop keeps its aspect, nothing overlaps.</summary>
public class HomeWindowLayoutTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeWindowLayoutTests(BackendFixture backend) : base(backend) { }

    static readonly string[] Controls =
    [
        "HeadInfo", "WalletChip", "taskPanelEntry", "GameChooseButton", "SwitchCharacterButton", "CharacterChatButton",
        "ShowSideMenuBtn", "InputWrapper", "CharacterNameTag", "speechBubble",
    ];

    Rect ScreenRect(string name)
    {
        var c = ui.ScreenCorners(name);
        return Rect.MinMaxRect(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    void Resize(int width, int height)
    {
        Screen.SetSize(width, height);
        ui.Frame(3);
        Canvas.ForceUpdateCanvases();
    }

    [Fact]
    public void A_live_resize_refits_the_canvas_keeps_the_backdrop_aspect_and_overlaps_nothing()
    {
        Screen.SetSize(450, 975);
        BootSignedIn();
        // A reply in the bubble, so that it is measured too.
        ui.Tap("inputField");
        ui.Type("你好");
        ui.PressKey(KeyCode.Return);
        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        Assert.True(Until(() => ui.IsActive("speechBubble") && controller.StreamFinished && !controller.IsTypewriterRunning));

        var scaler = ui.Get<CanvasScaler>("UIRoot");
        var backdrop = ui.Get<HomeBackdrop>("Background");
        foreach (var (w, h, match) in new[] { (450, 975, 0f), (800, 700, 1f), (360, 640, 0f), (1280, 800, 1f) })
        {
            Resize(w, h);
            Shot($"home_{w}x{h}");
            Assert.Equal(match, scaler.matchWidthOrHeight);
            var screen = new Rect(0, 0, w, h);
            var rects = Controls.Select(n => (n, r: ScreenRect(n))).ToList();
            // The side menu's tab is meant to stand out over the right edge; its visible part counts.
            foreach (var (n, r) in rects)
                if (n != "ShowSideMenuBtn")
                    Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f, $"{n} {r} leaves the {w}x{h} window");
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(rects[i].r.Overlaps(rects[j].r), $"{rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r} at {w}x{h}");

            // The backdrop covers the window and is as wide, for its height, as the picture it shows.
            var bg = ScreenRect("Background");
            Assert.True(bg.xMin <= 0.5f && bg.yMin <= 0.5f && bg.xMax >= w - 0.5f && bg.yMax >= h - 0.5f, $"backdrop {bg} at {w}x{h}");
            var sprite = ui.Get<Image>("Background").sprite!;
            Assert.Equal(sprite.rect.width / sprite.rect.height, bg.width / bg.height, 2);
            Assert.Equal(backdrop.backdropWidth, (int)sprite.rect.width);
        }
    }

    [Fact]
    public void The_bubble_hangs_clear_of_each_characters_head_ears_included()
    {
        Screen.SetSize(450, 975);
        BootSignedIn();
        var aboveHead = ui.Get<SpeechBubbleAboveHead>("ChatBubbleAnchor");
        var heads = new List<float>();
        foreach (int character in new[] { 1, 2 })
        {
            if (Manager.currentCharacterId != character) ui.Tap("SwitchCharacterButton");
            ui.Frame(2);
            var bubble = (RectTransform)ui.Find("speechBubble").transform;
            var tail = (RectTransform)bubble.Find("Tail")!;
            var corners = new Vector3[4];
            tail.GetWorldCorners(corners);
            float tailTip = ((RectTransform)aboveHead.transform.parent!).InverseTransformPoint(corners[0]).Y;
            Assert.True(tailTip > aboveHead.headTop, $"character {character}: the tail's tip {tailTip} is not above the head {aboveHead.headTop}");
            heads.Add(aboveHead.headTop);
        }
        Assert.True(heads[1] > heads[0] + 20f, "Marra's ears stand higher than Tuvel's");

        // The character's own effects (notes, sleep marks) are part of its drawing, which goes under every label.
        ui.CapturePng(Path.Combine(world.dataDir, "frame.png"));
        int characterDepth = ui.Get<SkeletonGraphic>("Character").canvasRenderer.absoluteDepth;
        Assert.True(characterDepth >= 0);
        foreach (var label in ui.Find("Home").GetComponentsInChildren<RichText>())
            if (label.canvasRenderer.absoluteDepth >= 0)
                Assert.True(label.canvasRenderer.absoluteDepth > characterDepth, $"{label.name} is drawn under the character");
    }
}
