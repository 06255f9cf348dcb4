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

    /// <summary>Takes <paramref name="action"/> off the button if it was on it, then adds it; other listeners stay.</summary>
    public static void Rehook(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }
}
