/*
 * Builds the reveal's whole object tree in code, wires it together and returns its GiftItemKui.
 * The root is switched off first, the children and their components are added under it,
 * GiftItemKui gets its references last, and only then is the root switched on again. Children are
 * made in drawing order from back to front: blur, box graphics, tap area, card, texts, buttons.
 * The blur picture and its camera go to the home, because GiftItemKui opens and closes the blur
 * through the home.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The gift-box reveal overlay of the home scene: the blurred home behind it, the box with its tap hint and
/// burst, the card with its three displays, the name and hint lines and the buttons. Everything starts hidden;
/// the component's own object stays active so that downloads can start when props are queued.
/// </summary>
public static class GiftRevealTemplate
{
    public const string OverlayName = "GiftItemKui";

    public static GiftItemKui Build(Transform parent, HomeContorl? home)
    {
        var root = UIStyle.Stretched(OverlayName, parent);
        // Built inactive, so the components wake with their references set.
        root.gameObject.SetActive(false);
        var blur = UIStyle.Stretched("BlurRawImage", root);
        var blurImage = blur.gameObject.AddComponent<RawImage>();
        blurImage.color = Color.white;
        // The dim layer is a child of the blur picture, so it lies over the picture and goes on
        // and off with it.
        UIStyle.DimMask("Dim", blur).color = UIStyle.Hex(0x402E29, 0.35f);
        blur.gameObject.SetActive(false);
        var camera = new GameObject("BlurCamera");
        camera.transform.SetParent(root, false);
        // Switched off by itself, not just through the root: HomeBlurCamera starts its capture in
        // OnEnable, which would otherwise run as soon as the root is switched on below.
        camera.SetActive(false);
        var blurCamera = camera.AddComponent<HomeBlurCamera>();
        blurCamera.rawImage = blurImage;
        // The camera sees the home only, never the reveal it sits in.
        blurCamera.excluded = root.gameObject.AddComponent<CanvasGroup>();
        // Without a home the blur objects are still built, but nothing here is told of them.
        if (home != null)
        {
            home.blurRawImage = blur.gameObject;
            home.blurCamera = camera;
        }

        // Burst and box use the same skeleton data. The burst is made first, so it lies behind the
        // box, and the tap hint lies over both.
        var burst = Graphic("CardAnimation", root, "giftbox", new Vector2(620f, 620f), new Vector2(0f, 120f));
        var box = Graphic("GiftBoxAnimation", root, "giftbox", new Vector2(560f, 560f), new Vector2(0f, 60f));
        var hint = Graphic("ClickAnimation", root, "taphint", new Vector2(200f, 200f), new Vector2(130f, -130f));

        // The tap area has the size and position of the box, 560 by 560 at (0, 60); change them
        // together. Its image is fully transparent and is there only to receive the tap, and with
        // no transition the button never tints it.
        var click = UIStyle.Rect("ClickButton", root, new Vector2(560f, 560f), new Vector2(0f, 60f));
        var clickHit = click.gameObject.AddComponent<Image>();
        clickHit.color = new Color(1f, 1f, 1f, 0f);
        var clickButton = click.gameObject.AddComponent<Button>();
        clickButton.targetGraphic = clickHit;
        clickButton.transition = Selectable.Transition.None;
        click.gameObject.SetActive(false);

        // The three displays share one parent and its centre. The video area is 480 by 270, a 16:9
        // picture, while image and skeleton get a square. None of them takes taps.
        var cardRt = UIStyle.Rect("GiftCardItem", root, new Vector2(520f, 520f), new Vector2(0f, 150f));
        var imageRt = UIStyle.Rect("ImageDisplay", cardRt, new Vector2(480f, 480f));
        var image = imageRt.gameObject.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        var fitter = imageRt.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        var videoRt = UIStyle.Rect("VideoDisplay", cardRt, new Vector2(480f, 270f));
        var video = videoRt.gameObject.AddComponent<RawImage>();
        video.raycastTarget = false;
        var skeloRt = UIStyle.Rect("SkeloDisplay", cardRt, new Vector2(480f, 480f));
        var skelo = skeloRt.gameObject.AddComponent<SkeletonGraphic>();
        skelo.raycastTarget = false;
        var player = cardRt.gameObject.AddComponent<VideoPlayer>();
        // Playback waits for code to start it, and the picture goes to a render texture, which a
        // RawImage can show.
        player.playOnAwake = false;
        player.isLooping = false;
        player.renderMode = VideoRenderMode.RenderTexture;
        var card = cardRt.gameObject.AddComponent<GiftCardItem>();
        card.videoPlayer = player;
        card.imageDisplay = image;
        card.videoDisplay = video;
        card.skeloDisplay = skelo;
        card.aspectRatioFitter = fitter;
        cardRt.gameObject.SetActive(false);

        var name = UIStyle.Label("PropNameText", root, "", 44f, Color.white, new Vector2(640f, 64f), bold: true, position: new Vector2(0f, -330f));
        var hintText = UIStyle.Label("PropHintText", root, "", 28f, UIStyle.Hex(0xFFE3B0), new Vector2(640f, 44f), position: new Vector2(0f, -395f));
        // The name lies over the pink box: a dark rim keeps the white letters readable on it.
        foreach (var line in new[] { name, hintText })
        {
            // Name and hint get the same rim, so both lines stay legible in the same way.
            var rim = line.gameObject.AddComponent<Outline>();
            rim.effectColor = new Color(0.36f, 0.12f, 0.2f, 0.9f);
            rim.effectDistance = new Vector2(2f, -2f);
        }
        name.gameObject.SetActive(false);
        hintText.gameObject.SetActive(false);
        var close = UIStyle.PillButton("CloseButton", root, new Vector2(360f, 96f), "开心收下", true, new Vector2(0f, -520f));
        close.gameObject.SetActive(false);
        var ignore = UIStyle.PillButton("IgnoreButton", root, new Vector2(160f, 72f), "跳过", false, Vector2.Zero);
        HomeWidgets.At((RectTransform)ignore.transform, 1f, 1f, new Vector2(-40f, -120f));
        ignore.gameObject.SetActive(false);

        // Added after all it refers to exists. Its Awake hooks the close, ignore and click buttons
        // with null checks, so a reference left out here raises no error: that button would just
        // do nothing.
        var kui = root.gameObject.AddComponent<GiftItemKui>();
        kui.GiftBoxAnimation = box;
        kui.ClickAnimation = hint;
        kui.CardAnimation = burst;
        kui.giftCardItem = card;
        kui.closeButton = close;
        kui.ignoreButton = ignore;
        kui.clickButton = clickButton;
        kui.propNameText = name;
        kui.propHintText = hintText;
        // The list starts empty in GiftItemKui, so these five type codes are the only ones with a
        // hint of their own.
        kui.propHintMappings.Add(new GiftItemKui.PropHintMapping { typeCode = "ITEM", hintText = "礼物已放入仓库" });
        kui.propHintMappings.Add(new GiftItemKui.PropHintMapping { typeCode = "SKIN", hintText = "新装扮已解锁，去收藏册换上吧" });
        kui.propHintMappings.Add(new GiftItemKui.PropHintMapping { typeCode = "MINIGAME", hintText = "新游戏已解锁" });
        kui.propHintMappings.Add(new GiftItemKui.PropHintMapping { typeCode = "BADGE", hintText = "获得一枚新徽章" });
        kui.propHintMappings.Add(new GiftItemKui.PropHintMapping { typeCode = "POSTCARD", hintText = "收到一张明信片" });
        // Components on the root wake here. Children that were switched off one by one stay hidden
        // until the reveal shows them.
        root.gameObject.SetActive(true);
        return kui;
    }

    /// <summary>
    /// Makes one hidden skeleton graphic. The object is switched off before the component is added,
    /// and it takes no raycasts, so taps are left to ClickButton.
    /// </summary>
    static SkeletonGraphic Graphic(string name, RectTransform parent, string skeleton, Vector2 size, Vector2 position)
    {
        var rt = UIStyle.Rect(name, parent, size, position);
        rt.gameObject.SetActive(false);
        var graphic = rt.gameObject.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataName = skeleton;
        graphic.raycastTarget = false;
        return graphic;
    }
}
