using Nubero.Engine.UI;

/// <summary>
/// A row of up to three option buttons, each with its label; a button shows only while its label is not blank.
/// Finds its slots by name ("Option1".."Option3", also under "Options"), and takes unnamed buttons in hierarchy order.
/// </summary>
public class InteractionPanel : MonoBehaviour
{
    public const int SlotCount = 3;

    public GameObject? panelRoot;
    public Button? firstButton, secondButton, thirdButton;
    public RichText? firstText, secondText, thirdText;

    protected override void Awake() => Wire();

    protected override void OnEnable() => Wire();

    public Button? FirstButton => firstButton;
    public Button? SecondButton => secondButton;
    public Button? ThirdButton => thirdButton;

    public Button? GetButton(int index) => index switch { 0 => firstButton, 1 => secondButton, 2 => thirdButton, _ => null };

    public RichText? GetText(int index) => index switch { 0 => firstText, 1 => secondText, 2 => thirdText, _ => null };

    void SetSlot(int index, Button? button, RichText? text)
    {
        switch (index)
        {
            case 0: (firstButton, firstText) = (button, text); break;
            case 1: (secondButton, secondText) = (button, text); break;
            case 2: (thirdButton, thirdText) = (button, text); break;
        }
    }

    void Wire()
    {
        if (panelRoot == null) panelRoot = gameObject;
        for (int i = 0; i < SlotCount; i++)
            foreach (var path in new[] { "Option" + (i + 1), "Options/Option" + (i + 1) })
            {
                var found = transform.Find(path);
                if (found == null) continue;
                var button = GetButton(i) ?? found.GetComponent<Button>();
                var text = GetText(i) ?? LabelBelow(found);
                SetSlot(i, button, text);
            }
        // Every other button, in hierarchy order, takes slot 0, then 1, then 2 in place of the slot's button (keeping
        // the slot's label when it has one); after three the pass stops. With three named options it changes nothing.
        int next = 0;
        var slotted = new[] { firstButton, secondButton, thirdButton };
        foreach (var button in GetComponentsInChildren<Button>(true).Where(b => b.transform != transform))
        {
            if (next >= SlotCount) break;
            if (Array.IndexOf(slotted, button) >= 0) continue;
            SetSlot(next, button, GetText(next) ?? LabelBelow(button.transform));
            next++;
        }
    }

    /// <summary>The first rich text among an object's descendants (not on the object itself), hidden ones included.</summary>
    internal static RichText? LabelBelow(Transform node) => node.GetComponentsInChildren<RichText>(true).FirstOrDefault(t => t.transform != node);

    /// <summary>Slot i gets item i, or an empty text; items past the third are ignored.</summary>
    public void SetOptions(IReadOnlyList<string?>? texts)
    {
        for (int i = 0; i < SlotCount; i++) SetOption(i, texts != null && i < texts.Count ? texts[i] : "");
    }

    /// <summary>The slot's label takes the text; its button shows and can be pressed exactly when the text is not blank.</summary>
    public void SetOption(int index, string? text)
    {
        if (index is < 0 or >= SlotCount) return;
        var label = GetText(index);
        if (label != null) label.text = text ?? "";
        var button = GetButton(index);
        if (button == null) return;
        bool shown = !string.IsNullOrWhiteSpace(text);
        button.gameObject.SetActive(shown);
        button.interactable = shown;
    }

    public void SetOptionInteractable(int index, bool interactable)
    {
        var button = GetButton(index);
        if (button != null) button.interactable = interactable;
    }

    public void SetVisible(bool visible)
    {
        Wire();
        panelRoot!.SetActive(visible);
    }

    /// <summary>The panel stays on; its buttons show only when asked and when their label is not blank.</summary>
    public void SetOptionsVisible(bool visible)
    {
        Wire();
        panelRoot!.SetActive(true);
        SetOptionButtonsVisible(visible);
    }

    void SetOptionButtonsVisible(bool visible)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            var button = GetButton(i);
            if (button == null) continue;
            var label = GetText(i);
            button.gameObject.SetActive(visible && label != null && !string.IsNullOrWhiteSpace(label.text));
        }
    }
}
