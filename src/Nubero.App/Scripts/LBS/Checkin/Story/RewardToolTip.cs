/*
 * Shows a reward card whose parts may be assigned beforehand or found by child path. Awake and
 * OnEnable both run Begin, which looks up missing parts through Wire and ties both buttons to one
 * handler. SetVisible also calls Wire, but the setters for title, button texts and rewards do not:
 * they skip a part whose reference is still null, and that text is not kept for later. Fill the
 * card once its references are in place.
 */
using Nubero.Engine.UI;

/// <summary>
/// The reward card: a title, three reward slots (icon, name, amount) and two buttons, view bag and continue, which
/// both run the one dismiss action (hiding the card when none is set).
/// </summary>
public class RewardToolTip : MonoBehaviour
{
    /// <summary>
    /// Must agree with the cases in GetRewardSlot: Wire dereferences the slot for each index below
    /// this count, so a count of 4 without a fourth case would fail there.
    /// </summary>
    public const int SlotCount = 3;

    public GameObject? panelRoot;
    public RichText? titleText, viewBagButtonText, continueButtonText;
    public RewardSlot firstReward = new(), secondReward = new(), thirdReward = new();
    public Button? viewBagButton, continueButton;
    Action? dismissAction;

    /// <summary>One slot of the card.</summary>
    public class RewardSlot
    {
        public GameObject? root;
        public Image? iconImage;
        public RichText? nameText, amountText;
    }

    /// <summary>What a slot shows; the amount as given.</summary>
    public class RewardData
    {
        public Sprite? icon;
        public string? name;
        public string? amount;
    }

    public Button? ViewBagButton => viewBagButton;
    public Button? ContinueButton => continueButton;

    protected override void Awake() => Begin();

    protected override void OnEnable() => Begin();

    /// <summary>
    /// Repeatable, as Awake and OnEnable can both run it on first activation: lookups fill only
    /// gaps, and Bind removes its listener before adding it.
    /// </summary>
    void Begin()
    {
        Wire();
        // Keeps an action that was set before the card first woke.
        dismissAction ??= Hide;
        Bind(viewBagButton);
        Bind(continueButton);
    }

    void Bind(Button? button)
    {
        if (button == null) return;
        // Removing first keeps one tap from running the dismiss action twice. Only this handler is
        // removed, so listeners added elsewhere stay.
        button.onClick.RemoveListener(HandleDismiss);
        button.onClick.AddListener(HandleDismiss);
        if (button.targetGraphic == null) button.targetGraphic = button.GetComponent<Graphic>();
    }

    /// <summary>
    /// Reads the field at the moment of the tap, so a later SetDismissAction takes effect without
    /// binding the buttons again.
    /// </summary>
    void HandleDismiss() => dismissAction?.Invoke();

    void Wire()
    {
        // With this fallback, SetVisible switches the component's own object on and off.
        if (panelRoot == null) panelRoot = gameObject;
        titleText ??= Find<RichText>("Title", "Header/Title");
        viewBagButton ??= Find<Button>("Buttons/ViewBagButton", "ViewBagButton");
        continueButton ??= Find<Button>("Buttons/ContinueButton", "ContinueButton");
        if (viewBagButton != null) viewBagButtonText ??= InteractionPanel.LabelBelow(viewBagButton.transform);
        if (continueButton != null) continueButtonText ??= InteractionPanel.LabelBelow(continueButton.transform);
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = GetRewardSlot(i)!;
            if (slot.root == null)
            {
                // Object names count from 1: slot 0 looks for "Rewards/Reward1", then "Reward1".
                var found = transform.Find("Rewards/Reward" + (i + 1)) ?? transform.Find("Reward" + (i + 1));
                if (found != null) slot.root = found.gameObject;
            }
            if (slot.root == null) continue;
            slot.iconImage ??= slot.root.transform.Find("Icon")?.GetComponent<Image>();
            slot.nameText ??= slot.root.transform.Find("Name")?.GetComponent<RichText>();
            slot.amountText ??= slot.root.transform.Find("Amount")?.GetComponent<RichText>();
        }
    }

    /// <summary>
    /// Returns the first path that leads to a T. A path whose object is missing or lacks the
    /// component is passed over, so the order of the paths is their priority.
    /// </summary>
    T? Find<T>(params string[] paths) where T : Component
    {
        foreach (var path in paths)
        {
            var found = transform.Find(path)?.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public RewardSlot? GetRewardSlot(int index) => index switch { 0 => firstReward, 1 => secondReward, 2 => thirdReward, _ => null };

    public void SetVisible(bool visible)
    {
        // Wiring first guarantees that panelRoot is set before it is used, even if Awake has not
        // run.
        Wire();
        panelRoot!.SetActive(visible);
    }

    public void Hide() => SetVisible(false);

    public void SetTitle(string? title) { if (titleText != null) titleText.text = title ?? ""; }

    public void SetButtonTexts(string? viewBagText, string? continueText)
    {
        if (viewBagButtonText != null) viewBagButtonText.text = viewBagText ?? "";
        if (continueButtonText != null) continueButtonText.text = continueText ?? "";
    }

    /// <summary>What both buttons do; none means they hide the card.</summary>
    public void SetDismissAction(Action? action) => dismissAction = action ?? Hide;

    /// <summary>Slot i shows item i; slots past the list are hidden.</summary>
    public void SetRewards(IReadOnlyList<RewardData?>? rewards)
    {
        // A null list hides all three slots; with two rewards, slots 0 and 1 are filled and slot 2
        // gets null.
        for (int i = 0; i < SlotCount; i++) SetReward(i, rewards != null && i < rewards.Count ? rewards[i] : null);
    }

    /// <summary>
    /// Wraps the values in a new RewardData, so the slot is shown even when all three are null;
    /// hiding it takes a null RewardData.
    /// </summary>
    public void SetReward(int index, Sprite? icon, string? name, string? amount) => SetReward(index, new RewardData { icon = icon, name = name, amount = amount });

    public void SetReward(int index, RewardData? reward)
    {
        var slot = GetRewardSlot(index);
        if (slot == null) return;
        // A null reward hides the slot and still clears its icon and texts below, so nothing stale
        // remains if the root is missing or shown again.
        if (slot.root != null) slot.root.SetActive(reward != null);
        if (slot.iconImage != null)
        {
            slot.iconImage.sprite = reward?.icon;
            slot.iconImage.enabled = reward?.icon != null;
        }
        if (slot.nameText != null) slot.nameText.text = reward?.name ?? "";
        if (slot.amountText != null) slot.amountText.text = reward?.amount ?? "";
    }
}
