/*
 * Fills, sizes and animates a sheet whose parts come either from Build, which creates them all in
 * code, or from a template whose unset parts Wire looks up in Start. A caller binds the actions
 * with BindButtons, fills the sheet with SetContent and shows or hides it with SetVisible.
 * SetContent picks the pill's look and then measures its text to size it; SetVisible measures
 * again when it activates the sheet. The resting position must be captured before the first slide
 * moves the sheet, so both Start and SetVisible go through PrepareAnimation, which acts once.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The city map's bottom sheet for one place: a one-line title, the address, a status line, a distance pill in one
/// of three looks (far, near, completed) and the buttons close, navigate and interact (plus "模拟到达" while the
/// user is out of range). It slides and fades in and out.
/// </summary>
public class AMapSpotDetailPanel : MonoBehaviour
{
    public const int TitleMaxVisibleChars = 10;
    public const float DistancePillHeight = 40f, DistancePillCapLeftWidth = 40f, DistancePillCapRightWidth = 20f,
        DistancePillChildSpacing = 4f, DistancePillPanelRightPadding = 16f;
    /// <summary>
    /// 68 is the left cap 40, the right cap 20 and two gaps of 4 between the three parts in the
    /// row; Mid is left out of the layout and adds no gap. Changing a cap width or the spacing
    /// means changing this number too.
    /// </summary>
    const float MinTextWidth = 32f, CapsAndSpacings = 68f;
    public static readonly Color DistancePillFarTextColor = new(173 / 255f, 168 / 255f, 179 / 255f, 1f);
    public static readonly Color DistancePillNearTextColor = new(254 / 255f, 37 / 255f, 163 / 255f, 1f);
    public static readonly Color DistancePillCompletedTextColor = new(47 / 255f, 155 / 255f, 200 / 255f, 1f);

    public enum DistancePillState { Far = 0, Near = 1, Completed = 2 }

    public RichText? titleText, addressText, statusText, distanceText, interactButtonText;
    public Image? distanceBackground, distanceCapLeft, distanceMid, distanceCapRight;
    public Sprite? distanceFarSprite, distanceNearSprite, distanceCompletedSprite;
    public Sprite? distanceFarLeftSprite, distanceFarMidSprite, distanceFarRightSprite, distanceNearLeftSprite, distanceNearMidSprite,
        distanceNearRightSprite, distanceCompletedLeftSprite, distanceCompletedMidSprite, distanceCompletedRightSprite;
    public Sprite? interactButtonNormalSprite, interactButtonDisabledSprite;
    public Button? closeButton, navigateButton, interactButton, simulateArrivalButton;
    public RichText? simulateArrivalButtonText;
    public float showDuration = 0.22f, hideDuration = 0.16f, slideOffsetY = -80f;
    public Ease showEase = Ease.OutCubic, hideEase = Ease.InCubic;
    CanvasGroup? fader;
    public AMapSpotInteractionDialog? interactionDialog;
    public Sprite? interactionOverlaySprite, interactionPanelSprite, interactionAvatarSprite, interactionRewardExpSprite, interactionRewardItemSprite,
        interactionRewardFavorSprite, interactionCancelButtonSprite, interactionEnterButtonSprite, interactionSeparatorSprite, interactionShortSeparatorSprite;
    Vector2 shownAnchoredPosition;
    /// <summary>
    /// simulateArrivalVisible holds what SetContent last asked for, so the wish survives until the
    /// button exists and can be applied again by Start and BindButtons.
    /// </summary>
    bool isShown, animationInitialized, simulateArrivalVisible;

    public bool IsShown => isShown;

    /// <summary>
    /// The parts a usable sheet needs. The pill's images, the interaction dialog and the simulate
    /// button are left out, as the code copes without them.
    /// </summary>
    public bool IsReady => titleText != null && addressText != null && statusText != null && distanceText != null
                           && closeButton != null && navigateButton != null && interactButton != null;

    /// <summary>Binds the four actions; an equal earlier listener is removed first, so binding twice leaves one.</summary>
    public void BindButtons(Action? close, Action? navigate, Action? interact, Action? simulateArrival)
    {
        // The button has to exist before its listener is bound below, as Bind skips a null button
        // without a word.
        EnsureSimulateArrivalButton();
        Bind(closeButton, close);
        Bind(navigateButton, navigate);
        Bind(interactButton, interact);
        Bind(simulateArrivalButton, simulateArrival);
        ApplySimulateArrivalVisibility();
    }

    static void Bind(Button? button, Action? action)
    {
        // A null action leaves the button's present listeners in place; it does not clear them.
        if (button == null || action == null) return;
        // Equality here is that of delegates: the same method on the same object replaces itself,
        // but a lambda created anew with its own captures is a different delegate and would be
        // added beside the earlier one.
        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }

    protected override void Start()
    {
        // Wiring goes first: it finds a simulate button the template already has, and the interact
        // button and its text that a new one is modelled on.
        Wire();
        EnsureSimulateArrivalButton();
        ApplySimulateArrivalVisibility();
        interactionDialog?.SetSprites(new[]
        {
            interactionOverlaySprite, interactionPanelSprite, interactionAvatarSprite, interactionRewardExpSprite, interactionRewardItemSprite,
            interactionRewardFavorSprite, interactionCancelButtonSprite, interactionEnterButtonSprite, interactionSeparatorSprite, interactionShortSeparatorSprite,
        });
        PrepareAnimation();
    }

    /// <summary>Once: the resting place is where the sheet stands now, and its fader is the one on its object (added when missing).</summary>
    void PrepareAnimation()
    {
        // Start and SetVisible can come in either order. Without this check a later call could
        // take a position in the middle of a slide as the resting place, and the sheet would
        // settle there from then on.
        if (animationInitialized) return;
        shownAnchoredPosition = ((RectTransform)transform).anchoredPosition;
        fader = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        animationInitialized = true;
    }

    /// <summary>Parts a template leaves unset are found by their child paths.</summary>
    void Wire()
    {
        titleText ??= Find<RichText>("Header/Title");
        addressText ??= Find<RichText>("LocationRow/Address");
        statusText ??= Find<RichText>("StatusRow/Status");
        distanceText ??= Find<RichText>("StatusRow/DistancePill/Text", "DistancePill/Text");
        interactButtonText ??= Find<RichText>("Actions/InteractButton/Text");
        interactionDialog ??= Find<AMapSpotInteractionDialog>("MapInteractionDialogRoot", "InteractionDialogRoot");
        closeButton ??= Find<Button>("Header/CloseButton");
        navigateButton ??= Find<Button>("Actions/NavigateButton");
        interactButton ??= Find<Button>("Actions/InteractButton");
        simulateArrivalButton ??= Find<Button>("Actions/SimulateArrivalButton");
        simulateArrivalButtonText ??= Find<RichText>("Actions/SimulateArrivalButton/Text");
        // The template's own picture is remembered as the normal face before ApplyInteractFace can
        // swap in the disabled one; otherwise there would be nothing to switch back to.
        if (interactButtonNormalSprite == null && interactButton != null && interactButton.targetGraphic is Image face) interactButtonNormalSprite = face.sprite;
    }

    T? Find<T>(params string[] paths) where T : Component
    {
        // Paths are tried in the order given and the first one that has the component wins, so the
        // preferred place in the hierarchy must be listed first.
        foreach (var path in paths)
            if (transform.Find(path)?.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>"模拟到达" above the interact button, made from it once when the template has none; it starts hidden.</summary>
    void EnsureSimulateArrivalButton()
    {
        if (simulateArrivalButton != null) return;
        // BindButtons and SetContent may get here before Start has wired the parts, so the
        // interact button is looked up directly when its field is still unset.
        var interact = interactButton != null ? interactButton : Find<Button>("Actions/InteractButton");
        if (interact == null || interact.transform is not RectTransform irt) return;
        var container = irt.parent ?? transform.Find("Actions");
        if (container == null) return;
        // An object of that name is adopted and given a Button if it lacks one, which keeps a
        // second one from being created beside it.
        if (container.Find("SimulateArrivalButton") is { } existing)
        {
            simulateArrivalButton = existing.GetComponent<Button>() ?? existing.gameObject.AddComponent<Button>();
            simulateArrivalButtonText ??= existing.GetComponentInChildren<RichText>(true);
            return;
        }
        var go = new GameObject("SimulateArrivalButton", typeof(RectTransform), typeof(CanvasRenderer));
        var rt = (RectTransform)go.transform;
        rt.SetParent(container, false);
        // Taking the interact button's index pushes that button one place later, so the new one
        // comes just before it among the siblings.
        rt.SetSiblingIndex(irt.GetSiblingIndex());
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (irt.anchorMin, irt.anchorMax, irt.pivot);
        var size = irt.rect.size;
        // For an interact button 88 high the height is 84 and the upward shift below is 88 + 12 =
        // 100. One only 50 high would give 46, so the floor of 56 applies and the button stays
        // large enough to press.
        rt.sizeDelta = new Vector2(size.X, Math.Max(56f, size.Y - 4f));
        rt.anchoredPosition = irt.anchoredPosition + new Vector2(0f, size.Y + 12f);
        var image = go.AddComponent<Image>();
        image.sprite = interactButtonNormalSprite ?? (interact.targetGraphic as Image)?.sprite;
        image.type = Image.Type.Sliced;
        image.color = new Color(0.18f, 0.55f, 0.95f, 1f);
        image.raycastTarget = true;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var colors = button.colors;
        colors.normalColor = Color.white;
        colors.highlightedColor = new Color(0.92f, 0.95f, 1f, 1f);
        colors.pressedColor = new Color(0.8f, 0.88f, 1f, 1f);
        colors.disabledColor = new Color(1f, 1f, 1f, 0.5f);
        button.colors = colors;
        // The text is 2 smaller than the interact button's but not under 22, so 30 gives 28 and 23
        // gives 22; without that text to follow it is 26.
        var label = UIStyle.Label("Text", rt, "模拟到达", interactButtonText != null ? Math.Max(22f, interactButtonText.fontSize - 2f) : 26f, Color.white, Vector2.Zero);
        if (interactButtonText != null) label.font = interactButtonText.font;
        UIStyle.Stretch(label.rectTransform);
        label.raycastTarget = false;
        simulateArrivalButton = button;
        simulateArrivalButtonText = label;
        go.SetActive(false);
    }

    void ApplySimulateArrivalVisibility()
    {
        EnsureSimulateArrivalButton();
        // activeSelf is the button's own switch and does not depend on the sheet, so the choice
        // can be set while the whole sheet is hidden and holds when it appears.
        if (simulateArrivalButton != null && simulateArrivalButton.gameObject.activeSelf != simulateArrivalVisible)
            simulateArrivalButton.gameObject.SetActive(simulateArrivalVisible);
    }

    /// <summary>The interact button's face for whether it can be used; the disabled face shows untinted.</summary>
    void ApplyInteractFace(bool canInteract)
    {
        if (interactButton == null) return;
        if (interactButton.targetGraphic is Image face)
        {
            // With no sprite for the wanted state the present picture stays; the button is still
            // switched between usable and unusable below.
            var sprite = canInteract ? interactButtonNormalSprite : interactButtonDisabledSprite;
            if (sprite != null) face.sprite = sprite;
        }
        var colors = interactButton.colors;
        colors.disabledColor = Color.white;
        interactButton.colors = colors;
        interactButton.interactable = canInteract;
    }

    /// <summary>Opens the interaction card over the sheet; false when the sheet has none.</summary>
    public bool ShowInteractionDialog(string? title, string? actorName, string? body, Action? onEnter)
    {
        if (interactionDialog == null) return false;
        interactionDialog.Show(title, actorName, body, onEnter);
        return true;
    }

    public static string CutTitle(string? title)
    {
        string t = string.IsNullOrWhiteSpace(title) ? "打卡点" : title!;
        // The cut applies from 11 characters on: ten are kept and "…" is added, while a title of
        // exactly ten passes unchanged. A blank title has already become "打卡点" by then.
        return t.Length > TitleMaxVisibleChars ? t[..TitleMaxVisibleChars] + "…" : t;
    }

    public void SetContent(string? title, string? address, string? status, string? distance, bool canInteract, string? interactLabel,
        DistancePillState distanceState, bool showSimulateArrival)
    {
        if (titleText != null)
        {
            titleText.enableWordWrapping = false;
            titleText.overflowMode = TextOverflowMode.Overflow;
            titleText.text = CutTitle(title);
        }
        if (addressText != null) addressText.text = address ?? "";
        if (statusText != null) statusText.text = status ?? "";
        if (distanceText != null) distanceText.text = distance ?? "";
        // The order matters: the text is already set because the layout measures it, and
        // SetPillState creates missing caps that RefreshDistancePillLayout then sizes.
        SetPillState(distanceState);
        RefreshDistancePillLayout();
        ApplyInteractFace(canInteract);
        if (interactButtonText != null) interactButtonText.text = string.IsNullOrWhiteSpace(interactLabel) ? "互动" : interactLabel!;
        simulateArrivalVisible = showSimulateArrival;
        ApplySimulateArrivalVisibility();
    }

    void SetPillState(DistancePillState state)
    {
        EnsureDistancePillParts();
        // Far is the fallback arm, so a value outside the enum also gets the far sprites and text
        // colour.
        var (left, mid, right, whole, ink) = state switch
        {
            DistancePillState.Near => (distanceNearLeftSprite, distanceNearMidSprite, distanceNearRightSprite, distanceNearSprite, DistancePillNearTextColor),
            DistancePillState.Completed => (distanceCompletedLeftSprite, distanceCompletedMidSprite, distanceCompletedRightSprite, distanceCompletedSprite, DistancePillCompletedTextColor),
            _ => (distanceFarLeftSprite, distanceFarMidSprite, distanceFarRightSprite, distanceFarSprite, DistancePillFarTextColor),
        };
        ShowPart(distanceCapLeft, left);
        ShowPart(distanceMid, mid);
        ShowPart(distanceCapRight, right);
        bool allParts = distanceCapLeft != null && distanceMid != null && distanceCapRight != null;
        if (!allParts && distanceBackground != null && whole != null)
        {
            // Without its three parts the pill is one sliced image.
            distanceBackground.enabled = true;
            distanceBackground.sprite = whole;
            distanceBackground.type = Image.Type.Sliced;
            distanceBackground.fillCenter = true;
            distanceBackground.preserveAspect = false;
            distanceBackground.pixelsPerUnitMultiplier = 1f;
        }
        // The three parts draw the pill now, so the background's own picture is switched off. Its
        // rectangle stays in use as the parent that holds and sizes the parts.
        if (allParts && distanceBackground != null) distanceBackground.enabled = false;
        if (distanceText != null) distanceText.color = ink;
    }

    static void ShowPart(Image? part, Sprite? sprite)
    {
        // A missing sprite leaves the part as it was, including a picture from an earlier state.
        if (part == null || sprite == null) return;
        part.sprite = sprite;
        part.type = Image.Type.Simple;
        part.preserveAspect = false;
        part.color = Color.white;
        part.enabled = true;
    }

    /// <summary>Finds or makes the pill's CapLeft, Mid and CapRight and gives the pill its row layout.</summary>
    void EnsureDistancePillParts()
    {
        distanceBackground ??= (transform.Find("StatusRow/DistancePill") ?? transform.Find("DistancePill"))?.GetComponent<Image>();
        if (distanceBackground == null) return;
        var pill = distanceBackground.rectTransform;
        distanceCapLeft ??= PillPart(pill, "CapLeft");
        distanceMid ??= PillPart(pill, "Mid");
        distanceCapRight ??= PillPart(pill, "CapRight");
        // Existing layout components are reused and their settings written again on each call, so
        // values set on them in a template are overwritten here.
        var row = pill.GetComponent<HorizontalLayoutGroup>() ?? pill.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(0, 0, 0, 0);
        row.spacing = DistancePillChildSpacing;
        row.childAlignment = TextAnchor.MiddleLeft;
        // The row takes widths from the children's layout elements, which FixSize fills in. Forced
        // expansion in width is off, so spare room is not shared out among the caps and the text.
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = true;
        row.childScaleWidth = row.childScaleHeight = false;
        var fitter = pill.GetComponent<ContentSizeFitter>() ?? pill.gameObject.AddComponent<ContentSizeFitter>();
        // The pill becomes as wide as its parts together: 40 + 4 + text + 4 + 20. Its height is
        // not fitted; RefreshDistancePillLayout sets it.
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
    }

    static Image PillPart(RectTransform pill, string name)
    {
        var found = pill.Find(name)?.GetComponent<Image>();
        if (found != null) return found;
        var go = new GameObject(name, typeof(RectTransform), typeof(CanvasRenderer));
        go.transform.SetParent(pill, false);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The pill grows with its text up to the room left to the right edge of its row (less 16); its text area is
    /// never under 32, so the narrowest pill is both caps around that.
    /// </summary>
    public void RefreshDistancePillLayout()
    {
        if (distanceText == null) return;
        EnsureDistancePillParts();
        // Without a background image the text's own parent serves as the pill.
        var pill = distanceBackground != null ? distanceBackground.rectTransform : distanceText.rectTransform.parent as RectTransform;
        if (pill == null) return;
        distanceText.enableWordWrapping = false;
        distanceText.overflowMode = TextOverflowMode.Overflow;
        distanceText.alignment = TextAlignmentOptions.MidlineLeft;
        distanceText.margin = Vector4.Zero;
        // The mesh is brought up to date first, so the preferred width read below belongs to the
        // text and wrapping just set and not to earlier ones.
        distanceText.ForceMeshUpdate();
        float max = MaxDistancePillWidth(pill);
        float measured = MathF.Ceiling(distanceText.preferredWidth + 1f);
        // With 444 of room the text may take up to 376. A preferred width of 57.3 is measured as
        // 59 and makes a pill of 127; a very short text is raised to 32 and makes one of 100. The
        // inner Max keeps the upper bound from falling below the lower one, for which Math.Clamp
        // throws.
        float textWidth = Math.Clamp(measured, MinTextWidth, Math.Max(MinTextWidth, max - CapsAndSpacings));
        FixSize(distanceCapLeft?.rectTransform, DistancePillCapLeftWidth);
        FixSize(distanceText.rectTransform, textWidth);
        FixSize(distanceCapRight?.rectTransform, DistancePillCapRightWidth);
        if (distanceMid != null)
        {
            var mid = distanceMid.rectTransform;
            var element = mid.GetComponent<LayoutElement>() ?? mid.gameObject.AddComponent<LayoutElement>();
            // Mid is taken out of the row and stretched between the caps, inset by 40 and 20, so
            // it fills the space behind the text and both gaps. In a pill of 127 it is 67 wide:
            // the text's 59 and twice 4.
            element.ignoreLayout = true;
            mid.anchorMin = Vector2.Zero;
            mid.anchorMax = Vector2.One;
            mid.pivot = new Vector2(0.5f, 0.5f);
            mid.offsetMin = new Vector2(DistancePillCapLeftWidth, 0f);
            mid.offsetMax = new Vector2(-DistancePillCapRightWidth, 0f);
        }
        // Sibling order is both the drawing order and the row's order: Mid comes first so that it
        // lies behind the text, then left cap, text and right cap. Parts that are not direct
        // children of the pill are skipped and use up no index.
        int index = 0;
        foreach (var part in new Component?[] { distanceMid, distanceCapLeft, distanceText, distanceCapRight })
            if (part != null && part.transform.parent == pill) part.transform.SetSiblingIndex(index++);
        // Rebuilt at once, because the width check below needs the new width and not the one from
        // the last layout pass.
        LayoutRebuilder.ForceRebuildLayoutImmediate(pill);
        pill.sizeDelta = new Vector2(pill.sizeDelta.X, DistancePillHeight);
        if (pill.rect.width > max + 0.5f)
        {
            pill.sizeDelta = new Vector2(max, DistancePillHeight);
            LayoutRebuilder.ForceRebuildLayoutImmediate(pill);
        }
    }

    /// <summary>The room from the pill's left edge to its row's right edge, less the padding, at least 120; 512 without a row.</summary>
    public static float MaxDistancePillWidth(RectTransform pill)
    {
        if (pill.parent is not RectTransform parent) return 512f;
        float width = parent.rect.width;
        // The anchor and position give the pill's left edge only when its pivot is on its left
        // side. In a row 610 wide with the pill at 150 from the left, the room is 610 - 150 - 16 =
        // 444; a row so narrow that less than 120 remains still yields 120.
        return Math.Max(120f, width - (pill.anchorMin.X * width + pill.anchoredPosition.X) - DistancePillPanelRightPadding);
    }

    static void FixSize(RectTransform? rt, float width)
    {
        if (rt == null) return;
        var element = rt.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        // Equal minimum and preferred sizes with no flexible share pin the part to this width, so
        // the row can neither squeeze nor stretch it.
        element.minWidth = element.preferredWidth = width;
        element.minHeight = element.preferredHeight = DistancePillHeight;
        element.flexibleWidth = element.flexibleHeight = 0f;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
    }

    public void SetVisible(bool visible)
    {
        var rt = (RectTransform)transform;
        // The resting position is taken before anything below moves the sheet.
        PrepareAnimation();
        // The flag changes at once, not when the animation ends, so ContainsScreenPoint stops
        // claiming touches as soon as hiding begins.
        isShown = visible;
        if (!visible) interactionDialog?.Hide();
        // Running animations end before new ones start. A hide left running would deactivate the
        // sheet on completion even though it had just been shown again.
        Tween.Kill(rt);
        if (fader != null) Tween.Kill(fader);
        if (visible)
        {
            gameObject.SetActive(true);
            // The content may have been set while the sheet was inactive, so the pill is measured
            // again now that it is active.
            RefreshDistancePillLayout();
            // With the default offset of -80 the sheet starts 80 below its resting place and rises
            // to it. A show that interrupts a hide also begins from there, fully transparent.
            rt.anchoredPosition = shownAnchoredPosition + new Vector2(0f, slideOffsetY);
            if (fader == null) { rt.anchoredPosition = shownAnchoredPosition; return; }
            fader.alpha = 0f;
            // The sheet takes no input until the fade has finished; the completion callback below
            // turns both switches on again.
            fader.interactable = fader.blocksRaycasts = false;
            rt.TweenAnchorPos(shownAnchoredPosition, showDuration).SetEase(showEase);
            fader.TweenFade(1f, showDuration).SetEase(showEase).OnComplete(() => fader.interactable = fader.blocksRaycasts = true);
            return;
        }
        if (fader == null) { gameObject.SetActive(false); return; }
        fader.interactable = fader.blocksRaycasts = false;
        rt.TweenAnchorPos(shownAnchoredPosition + new Vector2(0f, slideOffsetY), hideDuration).SetEase(hideEase);
        // The slide and the fade share one duration, so the fade's completion closes both. The
        // object is deactivated only then, as doing it earlier would cut the animation short, and
        // the resting position is put back while it is hidden.
        fader.TweenFade(0f, hideDuration).SetEase(hideEase).OnComplete(() =>
        {
            gameObject.SetActive(false);
            rt.anchoredPosition = shownAnchoredPosition;
        });
    }

    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isShown) return false;
        // The interaction dialog and the simulate button can reach beyond the sheet's rectangle,
        // so each is tested by itself while it is active; otherwise a touch on them would count as
        // outside the sheet.
        if (RectTransformUtility.RectangleContainsScreenPoint((RectTransform)transform, screenPoint, eventCamera)) return true;
        if (interactionDialog != null && interactionDialog.gameObject.activeInHierarchy
            && RectTransformUtility.RectangleContainsScreenPoint((RectTransform)interactionDialog.transform, screenPoint, eventCamera)) return true;
        return simulateArrivalButton != null && simulateArrivalButton.gameObject.activeInHierarchy
            && RectTransformUtility.RectangleContainsScreenPoint((RectTransform)simulateArrivalButton.transform, screenPoint, eventCamera);
    }

    static Sprite InteractFace(string name, uint rgb) => SpriteFactory.GetOrCreate(name, 8, 8, c =>
    {
        using var p = new Nubero.Engine.Drawing.Paint { Color = Nubero.Engine.Drawing.Rgba.FromRgb(rgb) };
        c.DrawRect(0, 0, 8, 8, p);
    });

    /// <summary>Our sheet: cream card at the bottom, title and close on top, address and status, the pill, two buttons.</summary>
    public static AMapSpotDetailPanel Build(RectTransform parent)
    {
        var card = UIStyle.Panel("SpotDetailPanel", parent, new Vector2(690f, 340f), UIStyle.Cream, 40f);
        HomeWidgets.At(card.rectTransform, 0.5f, 0f, new Vector2(0f, 40f));
        UIStyle.AddSoftShadow(card.gameObject, 18f, 0.14f);
        var panel = card.gameObject.AddComponent<AMapSpotDetailPanel>();
        var rt = card.rectTransform;
        // Title, close button and address sit directly under the card and not at the paths Wire
        // searches, so a part made here must be assigned to its field here.
        panel.titleText = UIStyle.Label("Title", rt, "", 36f, UIStyle.Ink, new Vector2(440f, 52f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(panel.titleText.rectTransform, 0f, 1f, new Vector2(40f, -34f));
        panel.closeButton = UIStyle.PillButton("CloseButton", rt, new Vector2(72f, 72f), "✕", false);
        HomeWidgets.At((RectTransform)panel.closeButton.transform, 1f, 1f, new Vector2(-28f, -28f));
        panel.addressText = UIStyle.Label("Address", rt, "", 26f, UIStyle.Secondary, new Vector2(610f, 40f), TextAlignmentOptions.Left);
        HomeWidgets.At(panel.addressText.rectTransform, 0f, 1f, new Vector2(40f, -96f));
        var row = UIStyle.Rect("StatusRow", rt, new Vector2(610f, 48f));
        HomeWidgets.At(row, 0f, 1f, new Vector2(40f, -150f));
        panel.statusText = UIStyle.Label("StatusText", row, "", 26f, UIStyle.Primary, new Vector2(150f, 48f), TextAlignmentOptions.Left, true);
        HomeWidgets.At(panel.statusText.rectTransform, 0f, 0.5f, Vector2.Zero);
        var pill = UIStyle.Rect("DistancePill", row, new Vector2(200f, DistancePillHeight));
        // 150 is the width of the status label, so the pill starts where the label ends. Widening
        // the label means moving the pill as well, which also shrinks the room
        // MaxDistancePillWidth finds.
        HomeWidgets.At(pill, 0f, 0.5f, new Vector2(150f, 0f));
        panel.distanceBackground = pill.gameObject.AddComponent<Image>();
        panel.distanceBackground.cornerRadius = DistancePillHeight / 2f;
        panel.distanceBackground.raycastTarget = false;
        panel.distanceText = UIStyle.Label("Text", pill, "", 22f, DistancePillFarTextColor, new Vector2(200f, DistancePillHeight), bold: true);
        panel.distanceText.raycastTarget = false;
        (panel.distanceFarLeftSprite, panel.distanceFarMidSprite, panel.distanceFarRightSprite) = DistancePillArt.Parts(0);
        (panel.distanceNearLeftSprite, panel.distanceNearMidSprite, panel.distanceNearRightSprite) = DistancePillArt.Parts(1);
        (panel.distanceCompletedLeftSprite, panel.distanceCompletedMidSprite, panel.distanceCompletedRightSprite) = DistancePillArt.Parts(2);
        var actions = UIStyle.Rect("Actions", rt, new Vector2(610f, 96f));
        HomeWidgets.At(actions, 0.5f, 0f, new Vector2(0f, 36f));
        panel.navigateButton = UIStyle.PillButton("NavigateButton", actions, new Vector2(200f, 88f), "导航", false);
        HomeWidgets.At((RectTransform)panel.navigateButton.transform, 0f, 0.5f, Vector2.Zero);
        panel.interactButton = UIStyle.PillButton("InteractButton", actions, new Vector2(390f, 88f), "", true);
        HomeWidgets.At((RectTransform)panel.interactButton.transform, 1f, 0.5f, Vector2.Zero);
        panel.interactButtonText = panel.interactButton.GetComponentInChildren<RichText>(true);
        // The usable and unusable faces are pictures, drawn untinted over a white image.
        panel.interactButtonNormalSprite = InteractFace("spot_interact_normal", 0x6A4E3A);
        panel.interactButtonDisabledSprite = InteractFace("spot_interact_disabled", 0xC9BFB4);
        panel.interactButton.image!.color = Color.white;
        panel.interactButton.image.sprite = panel.interactButtonNormalSprite;
        // "模拟到达" floats just above the sheet over the interact button's column, in the testing aid's blue.
        panel.simulateArrivalButton = UIStyle.PillButton("SimulateArrivalButton", actions, new Vector2(390f, 72f), "模拟到达", false);
        panel.simulateArrivalButton.image!.color = new Color(0.18f, 0.55f, 0.95f, 1f);
        panel.simulateArrivalButtonText = panel.simulateArrivalButton.GetComponentInChildren<RichText>(true);
        panel.simulateArrivalButtonText!.color = Color.white;
        HomeWidgets.At((RectTransform)panel.simulateArrivalButton.transform, 1f, 0.5f, new Vector2(0f, 304f));
        // Hidden to match simulateArrivalVisible, which starts false. Since the field is set,
        // EnsureSimulateArrivalButton returns at once and makes no second button.
        panel.simulateArrivalButton.gameObject.SetActive(false);
        panel.interactionDialog = AMapSpotInteractionDialog.Build(rt);
        // The sheet is handed back inactive; the caller can bind actions and set content first,
        // and SetVisible(true) activates it.
        card.gameObject.SetActive(false);
        return panel;
    }
}
