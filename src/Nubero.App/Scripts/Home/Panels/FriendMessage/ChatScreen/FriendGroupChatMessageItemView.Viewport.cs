using static ChatMessageContentRules;

/// <summary>The row's side of the timeline's window: media loads while the row is shown and is let go when it leaves.</summary>
public partial class FriendGroupChatMessageItemView
{
    /// <summary>Called by the timeline when the row is shown (true) or leaves its window (false).</summary>
    public void SetViewportVisible(bool inside)
    {
        if (inside)
        {
            if (!mediaInViewport)
            {
                mediaInViewport = true;
                if (IsMediaMessage(messageType, mediaUrl)) ApplyMediaState(true);
            }
            return;
        }
        if (!mediaInViewport) return;
        mediaInViewport = false;
        mediaLoadVersion++;
        StopMediaRetry();
        mediaGifPlayer?.ReleaseMedia();
        if (mediaImage != null) mediaImage.texture = null;
    }
}
