namespace Nubero.UI;

/// <summary>What happens to a view after it closes.</summary>
public enum UICachePolicy
{
    DestroyOnClose = 0,
    KeepAlive = 1,
}
