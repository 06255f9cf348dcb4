/*
 * Register ties the scene name to Build and lists the page among the developer scenes. Build
 * creates the object tree from back to front, then adds the components and fills their public
 * references, and returns the camera controller. The areas start out stretched over the whole safe
 * area; CameraPageAutoLayout cuts them to size after the page has started. The components share
 * the same objects, so a renamed or replaced element must be passed to each one that uses it.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the developer scene "CameraPage": the safe area split into a top bar (back, title, sticker buttons), the
/// live preview with the sticker layer over it, and a bottom bar with the thumbnail and the round capture button.
/// Back and the device back key return home through the loading scene.
/// </summary>
public static class CameraSceneBuilder
{
    public const string SceneName = "CameraPage";
    static readonly Color PreviewGround = UIStyle.Hex(0x402E29);

    public static void Register()
    {
        // Build is passed inside a lambda and not called here; the lambda also drops the
        // controller it returns.
        SceneManager.RegisterScene(SceneName, () => Build());
        DeveloperScenes.Register("相机", "预览、贴纸、拍照", SceneName);
    }

    public static AndroidCameraController Build()
    {
        // A static renderer setting that is not tied to this page's objects. It matches the page
        // ground, so screen areas that no image covers look the same.
        FrameRenderer.clearColor = UIStyle.Cream;
        var canvas = MiniGameWidgets.Canvas("Canvas");
        var safeArea = UIStyle.Stretched("SafeAreaRoot", canvas);
        safeArea.gameObject.AddComponent<Image>().color = UIStyle.Cream;

        // Later siblings draw on top: the preview comes first, and the two bars after it lie over
        // it.
        var preview = UIStyle.Stretched("PreviewArea", safeArea);
        preview.gameObject.AddComponent<Image>().color = PreviewGround;
        // Clips the camera picture and the stickers to the preview area, for example when the
        // picture is larger than the area it fills.
        preview.gameObject.AddComponent<RectMask2D>();
        var previewImage = UIStyle.Stretched("CameraPreview", preview).gameObject.AddComponent<RawImage>();
        // The picture takes no touches, and neither does the thumbnail below, so they cannot catch
        // input meant for other elements.
        previewImage.raycastTarget = false;
        // Created after the camera picture so that stickers appear over it.
        var stickerLayer = UIStyle.Stretched("StickerLayer", preview);

        var top = UIStyle.Stretched("TopBar", safeArea);
        top.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        var title = UIStyle.Label("Title", top, "相机", 36f, UIStyle.Ink, new Vector2(200f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 0.5f, Vector2.Zero);
        var back = BackButton.Build("BackButton", top, Vector2.Zero);
        HomeWidgets.At((RectTransform)back.transform, 0f, 0.5f, new Vector2(40f, 0f));

        var bottom = UIStyle.Stretched("BottomBar", safeArea);
        bottom.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        var frame = UIStyle.Panel("LastPhotoContainer", bottom, new Vector2(120f, 160f), UIStyle.Card, 16f);
        var thumbnail = UIStyle.Stretched("LastPhotoImage", frame.rectTransform).gameObject.AddComponent<RawImage>();
        thumbnail.raycastTarget = false;
        var capture = CaptureButton(bottom);
        var add = UIStyle.PillButton("AddStickerButton", bottom, new Vector2(124f, 60f), "加贴纸", true);
        // The two pill buttons sit 88 apart, one above and one below the bar's middle; at a height
        // of 60 that leaves a gap of 28.
        HomeWidgets.At((RectTransform)add.transform, 1f, 0.5f, new Vector2(-86f, 44f));
        var clear = UIStyle.PillButton("ClearStickersButton", bottom, new Vector2(124f, 60f), "清空", false);
        HomeWidgets.At((RectTransform)clear.transform, 1f, 0.5f, new Vector2(-86f, -44f));
        clear.GetComponent<Image>()!.color = UIStyle.Card;

        var stickers = stickerLayer.gameObject.AddComponent<StickerManager>();
        // The manager gets the sticker layer, not PreviewArea itself, so the layer is the parent
        // of each sticker and the bound for dragging. It is stretched over the preview and so has
        // the same size.
        stickers.previewArea = stickerLayer;
        stickers.stickerSprites = StickerArt.All();
        stickers.defaultStickerSize = new Vector2(180f, 180f);

        var host = safeArea.gameObject;
        var pageLayout = host.AddComponent<CameraPageAutoLayout>();
        (pageLayout.safeAreaRoot, pageLayout.topBar, pageLayout.previewArea, pageLayout.bottomBar) = (safeArea, top, preview, bottom);
        var barLayout = bottom.gameObject.AddComponent<CameraBottomBarLayout>();
        (barLayout.bottomBar, barLayout.lastPhotoContainer, barLayout.lastPhotoImage, barLayout.captureButton) =
            (bottom, frame.rectTransform, thumbnail, (RectTransform)capture.transform);
        // StickerTestUI.Start reads these references once to attach its listeners, so they must be
        // filled before it runs; a button assigned later would do nothing.
        var stickerControl = bottom.gameObject.AddComponent<StickerTestUI>();
        (stickerControl.stickerManager, stickerControl.addStickerButton, stickerControl.clearStickersButton) = (stickers, add, clear);
        var diagnostics = host.AddComponent<CameraLayoutDiagnostics>();
        (diagnostics.canvas, diagnostics.safeAreaRoot, diagnostics.topBar, diagnostics.previewArea, diagnostics.bottomBar,
            diagnostics.captureButton, diagnostics.cameraPreviewImage) = (canvas.GetComponent<Canvas>(), safeArea, top, preview, bottom,
            (RectTransform)capture.transform, previewImage);

        // The controller receives the same StickerManager as the sticker buttons, so both work on
        // one list of stickers.
        var controller = host.AddComponent<AndroidCameraController>();
        (controller.cameraPreviewImage, controller.captureButton, controller.lastCapturedImage, controller.bottomBarLayout, controller.stickerManager) =
            (previewImage, capture, thumbnail, barLayout, stickers);

        canvas.gameObject.AddComponent<TileMapSceneExit>().backButton = back;
        return controller;
    }

    /// <summary>
    /// Builds an accent ring 160 wide with a white face inset by 14 on each side, so 132 wide. The
    /// corner radius of 1000 is far more than half of either size, which makes both circles. The
    /// face ignores touches, so they reach the ring, which carries the Button and is its target
    /// graphic.
    /// </summary>
    static Button CaptureButton(RectTransform bar)
    {
        var ring = UIStyle.Panel("CaptureButton", bar, new Vector2(160f, 160f), UIStyle.Accent, 1000f);
        var face = UIStyle.Stretched("Face", ring.rectTransform);
        face.offsetMin = new Vector2(14f, 14f);
        face.offsetMax = new Vector2(-14f, -14f);
        var faceImage = face.gameObject.AddComponent<Image>();
        faceImage.color = Color.white;
        faceImage.cornerRadius = 1000f;
        faceImage.raycastTarget = false;
        var button = ring.gameObject.AddComponent<Button>();
        button.targetGraphic = ring;
        return button;
    }
}
