/// <summary>
/// What the home input bar needs of an open chat screen: whether it shows, the voice-or-keyboard mode, and
/// sending recognised speech into its conversation. The chat screen implements it.
/// </summary>
public interface IChatScreenVoiceTarget
{
    bool IsVisible { get; }

    void NotifyInputTypeChanged(bool isVoiceInput);

    void SendRecognizedVoiceTextToChat(string text);
}
