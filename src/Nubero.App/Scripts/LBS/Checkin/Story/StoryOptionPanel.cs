using Nubero.Engine.UI;

/// <summary>Up to three choice buttons; blank labels and labels beyond three get no button.</summary>
public class StoryOptionPanel : MonoBehaviour
{
    public const int MaxOptions = 3;
    public Button?[] buttons = new Button?[MaxOptions];
    public RichText?[] labels = new RichText?[MaxOptions];

    /// <summary>The labels shown, in slot order (blank ones skipped).</summary>
    public static List<string> SlotLabels(IEnumerable<string?> texts) =>
        texts.Where(t => !string.IsNullOrWhiteSpace(t)).Take(MaxOptions).Select(t => t!).ToList();

    public void SetLabels(IReadOnlyList<string> shown)
    {
        for (int i = 0; i < MaxOptions; i++)
        {
            bool on = i < shown.Count;
            if (buttons[i] != null) buttons[i]!.gameObject.SetActive(on);
            if (on && labels[i] != null) labels[i]!.text = shown[i];
        }
    }

    public void HideButtons() => SetLabels(Array.Empty<string>());
}
