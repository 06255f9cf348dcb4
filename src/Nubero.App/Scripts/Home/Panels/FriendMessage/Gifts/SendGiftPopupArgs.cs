using Nubero.UI;

/// <summary>How the chat screen opens "SendGiftPopup": the receiving character and the opener's callbacks, each may be null.</summary>
public sealed class SendGiftPopupArgs : IUIArgs
{
    public SendGiftPopupArgs(long characterId, string? characterName, Action<GiftSentPresentation>? onGiftSent,
        Func<int, string, bool>? onError, Action? onFlowCompleted, Func<bool>? isFlowActive)
    {
        CharacterId = characterId;
        CharacterName = characterName ?? "";
        OnGiftSent = onGiftSent;
        OnError = onError;
        OnFlowCompleted = onFlowCompleted;
        IsFlowActive = isFlowActive;
    }

    public long CharacterId { get; }

    public string CharacterName { get; }

    /// <summary>Once per successful send.</summary>
    public Action<GiftSentPresentation>? OnGiftSent { get; }

    /// <summary>A business error for the opener; true means it was handled and the popup shows no tip of its own.</summary>
    public Func<int, string, bool>? OnError { get; }

    /// <summary>Once, when the popup and the level-up popups after it are done.</summary>
    public Action? OnFlowCompleted { get; }

    /// <summary>Asked before each level-up popup; false ends the sequence.</summary>
    public Func<bool>? IsFlowActive { get; }
}
