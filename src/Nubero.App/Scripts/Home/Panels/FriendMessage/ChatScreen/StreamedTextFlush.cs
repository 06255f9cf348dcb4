/// <summary>
/// A row's streamed text shown once per frame after all frame updates: switched on by the row while text waits and
/// off again once it is shown, so the rows of a long history that receive nothing take no call each frame.
/// </summary>
public sealed class StreamedTextFlush : MonoBehaviour
{
    FriendGroupChatMessageItemView? row;

    protected override void LateUpdate()
    {
        row ??= GetComponent<FriendGroupChatMessageItemView>();
        enabled = false;
        row?.FlushPendingText();
    }
}
