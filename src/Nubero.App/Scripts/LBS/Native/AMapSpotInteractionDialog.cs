/*
 * Shows one card at a time from a fixed child hierarchy, reaching each text, button and image by
 * its path under this transform. Build makes that hierarchy and leaves it inactive, SetSprites can
 * dress it, and Show writes the texts, stores the callback and activates the object. Activation
 * can run Awake and OnEnable, which repeat the wiring, so Wire and Bind are written to be run
 * again. The three buttons lead to Hide, each under its own flag, and enter also runs the stored
 * callback.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The spot sheet's optional modal card: a title, an actor's name, a body and the buttons 取消 and 进入 over a dim
/// overlay. The enter action waits for the enter button and is forgotten on every hide.
/// </summary>
public class AMapSpotInteractionDialog : MonoBehaviour
{
    public Sprite? overlaySprite, panelSprite, avatarSprite, rewardExpSprite, rewardItemSprite, rewardFavorSprite,
        cancelButtonSprite, enterButtonSprite, separatorSprite, shortSeparatorSprite;
    public Button? overlayButton, cancelButton, enterButton;
    /// <summary>
    /// Each flag decides whether its own button hides the card. With closeOnEnterClick false the
    /// action stays stored, so a second press runs it again.
    /// </summary>
    public bool closeOnOverlayClick = true, closeOnCancelClick = true, closeOnEnterClick = true;
    public RichText? titleText, actorNameText, bodyText;
    Action? enterAction;
    /// <summary>
    /// Raised by Show before activation and cleared by Hide, so Awake can tell a requested opening
    /// from a plain wake.
    /// </summary>
    bool showing;

    /// <summary>
    /// Same order as the Sprites array: index 3 pairs Panel/RewardRow/Experience with
    /// rewardExpSprite. A change here needs matching changes in Sprites, SetSprites and the names
    /// Build gives.
    /// </summary>
    static readonly string[] SpritePaths =
    {
        "Overlay", "Panel", "Panel/Avatar", "Panel/RewardRow/Experience", "Panel/RewardRow/Prop", "Panel/RewardRow/Favor",
        "Panel/Buttons/CancelButton", "Panel/Buttons/EnterButton", "Panel/Separator", "Panel/ShortSeparator",
    };

    protected override void Awake()
    {
        Wire();
        RefreshVisuals();
        BindButtons();
        // Made hidden: a first Show may be what wakes it.
        if (!showing) Hide();
    }

    /// <summary>
    /// Repeats the setup on activation. Wire keeps the references it has and Bind removes before it
    /// adds, so no listener is doubled.
    /// </summary>
    protected override void OnEnable()
    {
        Wire();
        RefreshVisuals();
        BindButtons();
    }

    /// <summary>
    /// Fills the empty references by path and keeps those set beforehand. A missing child leaves
    /// its field null, which Bind and Show check before use.
    /// </summary>
    void Wire()
    {
        titleText ??= transform.Find("Panel/Title")?.GetComponent<RichText>();
        actorNameText ??= transform.Find("Panel/ActorName")?.GetComponent<RichText>();
        bodyText ??= transform.Find("Panel/Body")?.GetComponent<RichText>();
        overlayButton ??= transform.Find("Overlay")?.GetComponent<Button>();
        cancelButton ??= transform.Find("Panel/Buttons/CancelButton")?.GetComponent<Button>();
        enterButton ??= transform.Find("Panel/Buttons/EnterButton")?.GetComponent<Button>();
    }

    Sprite?[] Sprites => new[] { overlaySprite, panelSprite, avatarSprite, rewardExpSprite, rewardItemSprite, rewardFavorSprite,
        cancelButtonSprite, enterButtonSprite, separatorSprite, shortSeparatorSprite };

    /// <summary>Puts each sprite that is set on the image at its path; unset ones leave the image as it is.</summary>
    public void RefreshVisuals()
    {
        var sprites = Sprites;
        // The loop counts over SpritePaths, so Sprites must be at least as long. A path without an
        // Image is skipped.
        for (int i = 0; i < SpritePaths.Length; i++)
            if (sprites[i] != null && transform.Find(SpritePaths[i])?.GetComponent<Image>() is { } image) image.sprite = sprites[i];
    }

    /// <summary>Takes the sheet's ten sprites in field order, empty ones included.</summary>
    public void SetSprites(Sprite?[] sprites)
    {
        (overlaySprite, panelSprite, avatarSprite, rewardExpSprite, rewardItemSprite) = (sprites[0], sprites[1], sprites[2], sprites[3], sprites[4]);
        (rewardFavorSprite, cancelButtonSprite, enterButtonSprite, separatorSprite, shortSeparatorSprite) = (sprites[5], sprites[6], sprites[7], sprites[8], sprites[9]);
        // The array needs at least ten entries. With seven, the first five fields are already
        // replaced when sprites[7] throws, and this refresh is not reached.
        RefreshVisuals();
    }

    void BindButtons()
    {
        Bind(overlayButton, HandleOverlayClicked);
        Bind(cancelButton, HandleCancelClicked);
        Bind(enterButton, HandleEnterClicked);
    }

    static void Bind(Button? button, Action action)
    {
        if (button == null) return;
        // A button without a target graphic takes the one on its own object; a target set earlier
        // is kept.
        if (button.targetGraphic == null) button.targetGraphic = button.GetComponent<Graphic>();
        // Awake, OnEnable and Show each bind, so the old listener goes first; a doubled one would
        // run the handler twice per click.
        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }

    public void Show(string? title, string? actorName, string? body, Action? onEnter)
    {
        // A card built inactive may not have run Awake yet. Without this the texts could still be
        // null and the writes below would be skipped.
        Wire();
        BindButtons();
        // A blank title or name gets a default word; the body is shown as given, with null
        // becoming empty.
        if (titleText != null) titleText.text = string.IsNullOrWhiteSpace(title) ? "交互" : title;
        if (actorNameText != null) actorNameText.text = string.IsNullOrWhiteSpace(actorName) ? "角色" : actorName;
        if (bodyText != null) bodyText.text = body ?? "";
        enterAction = onEnter;
        // Must come before SetActive, which can run Awake: with showing false, Awake would hide
        // the card and drop the action just stored.
        showing = true;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        enterAction = null;
        showing = false;
        gameObject.SetActive(false);
    }

    public void HandleOverlayClicked()
    {
        // Hide drops the stored action without running it, so dismissing the card this way cancels
        // it.
        if (closeOnOverlayClick) Hide();
    }

    public void HandleCancelClicked()
    {
        if (closeOnCancelClick) Hide();
    }

    /// <summary>The waiting action runs even though the hide before it forgets it.</summary>
    public void HandleEnterClicked()
    {
        // Copied before Hide sets the field to null. Hiding first also lets the action call Show
        // again without this click closing the new card.
        var action = enterAction;
        if (closeOnEnterClick) Hide();
        action?.Invoke();
    }

    /// <summary>Our card: a dim overlay over the whole screen, the card with the actor's disc, texts, an empty reward row and two buttons.</summary>
    public static AMapSpotInteractionDialog Build(RectTransform sheet)
    {
        var root = UIStyle.Rect("MapInteractionDialogRoot", sheet, new Vector2(760f, 2400f));
        // The sheet sits 40 above the screen's bottom edge: the overlay reaches down past it and far above.
        HomeWidgets.At(root, 0.5f, 0f, new Vector2(0f, -60f));
        var overlay = UIStyle.Stretched("Overlay", root);
        overlay.gameObject.AddComponent<Image>().color = UIStyle.Dim;
        overlay.gameObject.AddComponent<Button>().transition = Selectable.Transition.None;
        var panel = UIStyle.Panel("Panel", root, new Vector2(600f, 560f), UIStyle.Cream, 36f);
        HomeWidgets.At(panel.rectTransform, 0.5f, 0f, new Vector2(0f, 560f));
        // Gets no listener in this class; it gives taps on the card itself a target of their own,
        // apart from the overlay's.
        panel.gameObject.AddComponent<Button>().transition = Selectable.Transition.None;
        var p = panel.rectTransform;
        var avatar = HomeWidgets.Picture("Avatar", p, HomeArt.DefaultAvatar(), new Vector2(112f, 112f), Vector2.Zero);
        HomeWidgets.At(avatar.rectTransform, 0.5f, 1f, new Vector2(0f, -36f));
        avatar.raycastTarget = false;
        var title = UIStyle.Label("Title", p, "", 34f, UIStyle.Ink, new Vector2(520f, 50f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -160f));
        var actor = UIStyle.Label("ActorName", p, "", 26f, UIStyle.Accent, new Vector2(520f, 40f), bold: true);
        // 52 below the title's offset, just over the title's height of 50.
        HomeWidgets.At(actor.rectTransform, 0.5f, 1f, new Vector2(0f, -212f));
        var separator = UIStyle.Panel("Separator", p, new Vector2(520f, 2f), UIStyle.Hex(0xEADFD2), 1f, shadow: false);
        HomeWidgets.At(separator.rectTransform, 0.5f, 1f, new Vector2(0f, -262f));
        var body = UIStyle.Label("Body", p, "", 26f, UIStyle.Primary, new Vector2(520f, 110f), TextAlignmentOptions.TopLeft);
        HomeWidgets.At(body.rectTransform, 0.5f, 1f, new Vector2(0f, -282f));
        var rewards = UIStyle.Rect("RewardRow", p, new Vector2(300f, 56f));
        HomeWidgets.At(rewards, 0.5f, 0f, new Vector2(0f, 130f));
        // Slots 56 wide sit 100 apart, leaving 44 between neighbours. The names must match the
        // RewardRow entries in SpritePaths.
        foreach (var (name, x) in new[] { ("Experience", -100f), ("Prop", 0f), ("Favor", 100f) })
        {
            var slot = UIStyle.Rect(name, rewards, new Vector2(56f, 56f), new Vector2(x, 0f));
            // Alpha 0 keeps the slot unseen while still giving RefreshVisuals an Image to find.
            slot.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        }
        var shortSeparator = UIStyle.Panel("ShortSeparator", p, new Vector2(200f, 2f), UIStyle.Hex(0xEADFD2), 1f, shadow: false);
        HomeWidgets.At(shortSeparator.rectTransform, 0.5f, 0f, new Vector2(0f, 118f));
        var buttons = UIStyle.Rect("Buttons", p, new Vector2(520f, 88f));
        HomeWidgets.At(buttons, 0.5f, 0f, new Vector2(0f, 28f));
        var cancel = UIStyle.PillButton("CancelButton", buttons, new Vector2(240f, 84f), "取消", false);
        // The two pills, 240 wide each, go to opposite ends of the 520 wide row, leaving 40
        // between them.
        HomeWidgets.At((RectTransform)cancel.transform, 0f, 0.5f, Vector2.Zero);
        var enter = UIStyle.PillButton("EnterButton", buttons, new Vector2(240f, 84f), "进入", true);
        HomeWidgets.At((RectTransform)enter.transform, 1f, 0.5f, Vector2.Zero);
        // Switched off before the component is added, so Awake waits for the first activation.
        root.gameObject.SetActive(false);
        return root.gameObject.AddComponent<AMapSpotInteractionDialog>();
    }
}
