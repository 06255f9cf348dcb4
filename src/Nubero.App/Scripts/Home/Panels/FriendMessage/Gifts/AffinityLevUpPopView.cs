/*
 * Fills the level-up popup from one AffinityLevUpPopArgs and reports taps on its close button. The
 * presenter made in CreatePresenter subscribes to CloseClicked and calls SetUpgrade on each valid
 * opening; the view itself neither closes the popup nor keeps the arguments. Parts that are not
 * wired are skipped.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The view of "AffinityLevUpPop": levels and relation names before and after, the sentence, what unlocks, the first reward and the character's art.</summary>
public sealed class AffinityLevUpPopView : UIView
{
    public const string UIName = "AffinityLevUpPop";

    public RichText? preLevelText;
    public RichText? afterLevelText;
    public RichText? preRelationText;
    public RichText? afterRelationText;
    public RichText? relationText;
    public GameObject? unlockContent;
    public RichText? unlockText;
    public GameObject? getRewardItemRoot;
    public Image? rewardItemImage;
    public RichText? rewardItemName;
    public GameObject? characterTuvel;
    public GameObject? characterMarra;
    public Button? closeButton;

    public event Action? CloseClicked;

    protected override UIPresenter CreatePresenter() => new AffinityLevUpPopPresenter(this);

    protected override void OnCreate() => closeButton?.onClick.AddListener(RaiseClose);

    protected override void OnDestroy() => closeButton?.onClick.RemoveListener(RaiseClose);

    void RaiseClose() => CloseClicked?.Invoke();

    public void SetUpgrade(AffinityLevUpPopArgs args)
    {
        // Negative levels show as "Lv.0".
        SetText(preLevelText, "Lv." + Math.Max(0, args.LevelBefore));
        SetText(afterLevelText, "Lv." + Math.Max(0, args.LevelAfter));
        // A blank name leaves the label with the text it already had.
        if (!string.IsNullOrWhiteSpace(args.LevelBeforeName)) SetText(preRelationText, args.LevelBeforeName);
        if (!string.IsNullOrWhiteSpace(args.LevelAfterName)) SetText(afterRelationText, args.LevelAfterName);
        if (!string.IsNullOrWhiteSpace(args.UpgradeCopy)) SetText(relationText, args.UpgradeCopy);
        // The sentence is hidden when blank, so old text left in the label does not show.
        if (relationText != null) relationText.gameObject.SetActive(!string.IsNullOrWhiteSpace(args.UpgradeCopy));

        var labels = UnlockLabels(args.UnlockModules);
        unlockContent?.SetActive(labels.Count > 0);
        // The suffix is added once, after the last label: "A" and "B" give "A、B模块".
        SetText(unlockText, labels.Count > 0 ? string.Join("、", labels) + "模块" : "");

        var reward = args.Reward;
        getRewardItemRoot?.SetActive(reward != null);
        if (reward != null)
        {
            string name = string.IsNullOrWhiteSpace(reward.Name) ? reward.Code ?? "" : reward.Name;
            // The code stands in for a blank name, and the count shows from 1 up: "Rose" with 3
            // gives "Rose×3", with 0 just "Rose".
            SetText(rewardItemName, reward.Amount >= 1 ? name + "×" + reward.Amount : name);
            if (rewardItemImage != null) AvatarLoader.LoadToImage(rewardItemImage, reward.Icon, rewardItemImage.sprite);
        }
        // Set on every opening, so the art of an earlier character is switched off; an id other
        // than 1 or 2 shows neither.
        characterTuvel?.SetActive(args.CharacterId == 1);
        characterMarra?.SetActive(args.CharacterId == 2);
    }

    /// <summary>Each module's name, else its key; blank ones left out, the rest trimmed.</summary>
    public static List<string> UnlockLabels(IEnumerable<AffinityUnlockModule?>? modules)
    {
        var labels = new List<string>();
        foreach (var m in modules ?? Array.Empty<AffinityUnlockModule?>())
        {
            if (m == null) continue;
            // The key replaces a blank name, and a module with both blank adds no label, so the
            // count that decides on unlockContent covers only visible entries.
            string label = string.IsNullOrWhiteSpace(m.Name) ? m.Key ?? "" : m.Name;
            if (!string.IsNullOrWhiteSpace(label)) labels.Add(label.Trim());
        }
        return labels;
    }

    // Backend text is shown literally.
    static void SetText(RichText? label, string text)
    {
        if (label == null) return;
        label.text = text;
    }
}
