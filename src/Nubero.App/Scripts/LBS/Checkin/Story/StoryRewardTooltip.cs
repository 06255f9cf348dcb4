using Nubero.Engine.UI;

/// <summary>The reward card: a title, up to three reward slots and two buttons that both run the dismiss action.</summary>
public class StoryRewardTooltip : MonoBehaviour
{
    public RichText? titleText, viewBagButtonText, continueButtonText;
    public Button? viewBagButton, continueButton;
    public RichText?[] slotTexts = new RichText?[3];
    public GameObject?[] slots = new GameObject?[3];
    Action? dismiss;

    protected override void OnEnable()
    {
        foreach (var b in new[] { viewBagButton, continueButton })
        {
            if (b == null) continue;
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => dismiss?.Invoke());
        }
    }

    public void SetTitle(string title) { if (titleText != null) titleText.text = title; }

    public void SetButtonTexts(string viewBag, string go)
    {
        if (viewBagButtonText != null) viewBagButtonText.text = viewBag;
        if (continueButtonText != null) continueButtonText.text = go;
    }

    public void SetDismissAction(Action? action) => dismiss = action;

    /// <summary>Fills the slots in order; slots without a reward are hidden, rewards beyond three are left out.</summary>
    public void SetRewards(IReadOnlyList<(string name, long amount)> rewards)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            bool has = i < rewards.Count;
            if (slots[i] != null) slots[i]!.SetActive(has);
            if (has && slotTexts[i] != null) slotTexts[i]!.text = rewards[i].name + " ×" + rewards[i].amount;
        }
    }

    public void SetVisible(bool visible) => gameObject.SetActive(visible);
}
