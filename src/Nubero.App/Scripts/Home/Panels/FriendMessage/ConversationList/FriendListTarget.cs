/// <summary>Where a friend-list reply goes: the conversation list or the create-group screen.</summary>
public enum FriendListTarget
{
    MainPanel = 0,
    CreateGroupPanel = 1,
}
