/// <summary>The conversation list.</summary>
public class FriendMessagePanel : UIPanel
{
}
