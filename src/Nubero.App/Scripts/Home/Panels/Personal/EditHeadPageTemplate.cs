/*
 * Both builders follow one order: create an inactive root, lay out the children, add the
 * component, assign its references and return it for the caller to show. Build works for either
 * sheet class through its type parameter and gives EditHeadPageUI the extra parts its animation
 * needs. BuildPlatformCropper makes the view that EditHeadPageBase can use when a sheet has no
 * custom cropper. Several object names matter here, because other code finds the children by them.
 */
using Nubero.Engine.UI;
using Nubero.Platform.Pictures;
using Nubero.UI;

/// <summary>
/// Builds the avatar sheets: the dimming "BK" and the bottom card "TextBK" with the gallery, camera and cancel
/// buttons and a preview of the new avatar; also the platform cropper's view with the circle add-on.
/// </summary>
public static class EditHeadPageTemplate
{
    /// <summary>
    /// Must stay below 1000, the distance EditHeadPageUI lowers the content; a taller card would
    /// still show its top edge when slid out.
    /// </summary>
    public const float SheetHeight = 620f;

    /// <summary>A sheet named <paramref name="name"/>; its buttons are named after it ("…Gallery", "…Camera", "…Cancel").</summary>
    public static T Build<T>(Transform parent, string name, CustomAvatarCropper? cropper) where T : EditHeadPageBase
    {
        var root = UIStyle.Stretched(name, parent);
        // Inactive while built: the sheet wakes when first shown, with its references set.
        root.gameObject.SetActive(false);
        var bk = UIStyle.DimMask("BK", root);
        // Catches touches beside the card so that they do not reach the page behind it.
        bk.raycastTarget = true;

        var content = UIStyle.Rect("TextBK", root, new Vector2(750f, SheetHeight));
        // Anchor and pivot both sit at the bottom centre, so position zero means resting on the
        // screen's lower edge. EditHeadPageUI slides the content to exactly that position.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.anchoredPosition = Vector2.Zero;
        // The card reaches below the screen so its lower corners never show.
        var card = UIStyle.Panel("Card", content, Vector2.Zero, UIStyle.Card, 40f);
        UIStyle.Stretch(card.rectTransform);
        // Set after the stretch, which would otherwise overwrite it. The 48 of extra depth is more
        // than the card's corner value of 40, so the whole curve lies below the edge.
        card.rectTransform.offsetMin = new Vector2(0f, -48f);
        var title = UIStyle.Label("Title", content, "更换头像", 34f, UIStyle.Ink, new Vector2(400f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -44f));
        var preview = HomeWidgets.Picture("AvatarPreview", content, HomeArt.DefaultAvatar(), new Vector2(120f, 120f));
        HomeWidgets.At(preview.rectTransform, 0.5f, 1f, new Vector2(0f, -104f));
        // Half of the 120 side, which makes the square preview a circle.
        preview.cornerRadius = 60f;
        preview.raycastTarget = false;

        // The three buttons step down by 120 (-270, -390, -510); at 96 high that leaves 24 between
        // them.
        var gallery = SheetButton(name + "Gallery", content, "从相册选择", "picture", -270f, primary: true);
        var camera = SheetButton(name + "Camera", content, "拍照", "camera", -390f, primary: false);
        var cancel = UIStyle.PillButton(name + "Cancel", content, new Vector2(560f, 96f), "取消", false);
        HomeWidgets.At((RectTransform)cancel.transform, 0.5f, 1f, new Vector2(0f, -510f));
        ((Image)cancel.targetGraphic!).color = UIStyle.Card;

        var sheet = root.gameObject.AddComponent<T>();
        // Set before Initialize runs, so the sheet keeps this name instead of falling back to
        // "EditHeadPage".
        sheet.panelName = name;
        sheet.panelRoot = root.gameObject;
        // EditHeadPageUI runs its own fade and slide, so the panel's animation stays off.
        sheet.animationType = PanelAnimationType.None;
        sheet.closeOthersOnShow = false;
        sheet.enableEdgeSwipeBack = true;
        sheet.bkBackground = bk.gameObject;
        sheet.textBkBackground = content.gameObject;
        sheet.avatarPreviewImage = preview;
        sheet.galleryButton = gallery;
        sheet.cameraButton = camera;
        sheet.cancelButton = cancel;
        // May be null; ShowCropper then turns to the platform cropper.
        sheet.customCropper = cropper;
        if (sheet is EditHeadPageUI sliding)
        {
            // The profile pages' sheet fades its background, which is a button, and slides its content.
            sliding.bkCanvasGroup = bk.gameObject.AddComponent<CanvasGroup>();
            var bkButton = bk.gameObject.AddComponent<Button>();
            bkButton.targetGraphic = bk;
            // Without a transition a press does not tint the background, which fits a button whose
            // listeners EditHeadPageUI removes.
            bkButton.transition = Selectable.Transition.None;
            sliding.bkCloseButton = bkButton;
            sliding.contentRT = content;
        }
        return sheet;
    }

    static Button SheetButton(string name, RectTransform content, string text, string icon, float y, bool primary)
    {
        var button = UIStyle.PillButton(name, content, new Vector2(560f, 96f), text, primary);
        HomeWidgets.At((RectTransform)button.transform, 0.5f, 1f, new Vector2(0f, y));
        var glyph = HomeWidgets.Picture("Icon", button.transform, HomeArt.Icon(icon, primary ? 0xFFFFFFu : 0x6A4E3Au), new Vector2(44f, 44f));
        HomeWidgets.At(glyph.rectTransform, 0.5f, 0.5f, new Vector2(-110f, 0f));
        glyph.raycastTarget = false;
        // Depends on the pill button naming its label "Text"; under another name the lookup gives
        // null and the next line throws.
        var label = button.transform.Find("Text")!.GetComponent<RichText>()!;
        // Moves the label's left edge in by 40 to keep the caption clear of the icon.
        label.rectTransform.offsetMin = new Vector2(40f, 0f);
        return button;
    }

    /// <summary>The platform cropper's view (inactive) with the fixed-circle add-on.</summary>
    public static ImageCropper BuildPlatformCropper(Transform parent)
    {
        var root = UIStyle.Stretched("PlatformImageCropper", parent);
        root.gameObject.SetActive(false);
        var background = root.gameObject.AddComponent<Image>();
        background.color = new Color(0.08f, 0.06f, 0.05f, 1f);
        var viewport = UIStyle.Stretched("Viewport", root);
        // The insets of 260 below and 200 above keep the photo area off the buttons, which sit
        // near the bottom edge.
        viewport.offsetMin = new Vector2(0f, 260f);
        viewport.offsetMax = new Vector2(0f, -200f);
        // Clips a photo that is zoomed or dragged beyond the viewport.
        viewport.gameObject.AddComponent<RectMask2D>();
        var holder = UIStyle.Rect("ImageHolder", viewport, new Vector2(100f, 100f));
        // Anchors and pivot in the lower-left corner make the holder's position count from the
        // viewport's corner; the selection is set up the same way inside the holder.
        holder.anchorMin = holder.anchorMax = holder.pivot = Vector2.Zero;
        var raw = holder.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        UIStyle.Stretch(raw.rectTransform);
        // A child of the holder, so it moves along with the photo.
        var selection = UIStyle.Rect("Selection", holder, new Vector2(80f, 80f));
        selection.anchorMin = selection.anchorMax = selection.pivot = Vector2.Zero;
        var outline = selection.gameObject.AddComponent<Image>();
        outline.color = new Color(1f, 1f, 1f, 0.25f);
        outline.raycastTarget = false;
        var move = UIStyle.Stretched("SelectionMoveHandle", selection);
        // These handles are not assigned to the cropper below; their names and their place under
        // the selection are the only way to reach them.
        foreach (var corner in new[] { "ResizeHandleLowerLeft", "ResizeHandleLowerRight", "ResizeHandleUpperLeft", "ResizeHandleUpperRight" })
            UIStyle.Rect(corner, selection, new Vector2(24f, 24f));
        var cancel = UIStyle.PillButton("PlatformCropperCancel", root, new Vector2(280f, 96f), "取消", primary: false);
        HomeWidgets.At((RectTransform)cancel.transform, 0.5f, 0f, new Vector2(-160f, 120f));
        var confirm = UIStyle.PillButton("PlatformCropperConfirm", root, new Vector2(280f, 96f), "确定", primary: true);
        HomeWidgets.At((RectTransform)confirm.transform, 0.5f, 0f, new Vector2(160f, 120f));

        var cropper = root.gameObject.AddComponent<ImageCropper>();
        cropper.viewport = viewport;
        cropper.imageHolder = holder;
        cropper.image = raw;
        cropper.selection = selection;
        cropper.selectionMoveHandle = move.gameObject;
        cropper.confirmButton = confirm;
        cropper.cancelButton = cancel;
        // Has to sit on the cropper's own object, because EditHeadPage fetches it with
        // GetComponent on the cropper.
        root.gameObject.AddComponent<TrimoraImageController>();
        return cropper;
    }
}
