/*
 * Builds a transcript whose only store is the label's own text: an append reads it back, joins the
 * new text, trims the front and writes the whole again. The speaker methods go through
 * AddMessageLine, which adds the line break, and then AppendMessage, which applies the cap.
 */
using Nubero.Engine.UI;

/// <summary>
/// A transcript kept in one rich-text label, with coloured speaker prefixes and a length cap; the messages
/// themselves are shown literally.
/// </summary>
public class MessageDisplayManager : MonoBehaviour
{
    public RichText? messageText;
    public int maxMessageLength = 5000;

    protected override void Awake()
    {
        if (messageText == null) Debug.LogError("[MessageDisplay] messageText 未绑定！");
        else messageText.richText = true;
    }

    public void ClearMessage()
    {
        if (messageText != null) messageText.text = "";
    }

    /// <summary>
    /// Replaces the whole transcript and does not apply the length cap.
    /// </summary>
    public void SetMessage(string? text)
    {
        if (messageText != null) messageText.text = text ?? "";
    }

    public void AppendMessage(string? text)
    {
        if (messageText == null) return;
        string all = messageText.text + (text ?? "");
        // The marker comes on top of the cap: with 5000, a text of 5003 becomes the last 5000
        // characters plus 4, so 5004.
        if (all.Length > maxMessageLength) all = "...\n" + all.Substring(all.Length - maxMessageLength);
        messageText.text = all;
    }

    public void AddMessageLine(string? text)
    {
        if (messageText == null) return;
        AppendMessage(messageText.text.Length > 0 ? "\n" + text : text);
    }

    public void AddUserMessage(string? text) => AddMessageLine("<color=#0066FF>你：</color>" + RichTextParser.Escape(text));

    public void AddAIMessage(string? text) => AddMessageLine("<color=#00AA00>AI：</color>" + RichTextParser.Escape(text));

    public void StartAIReply() => AddMessageLine("<color=#00AA00>AI：</color>");
}
