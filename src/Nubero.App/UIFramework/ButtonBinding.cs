using Nubero.Engine.UI;

/// <summary>Binding a button so that a second binding replaces the first (screens that initialise more than once).</summary>
public static class ButtonBinding
{
    /// <summary>Removes the button's listeners and adds <paramref name="action"/>; nothing for a missing button.</summary>
    public static void Replace(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }
}
