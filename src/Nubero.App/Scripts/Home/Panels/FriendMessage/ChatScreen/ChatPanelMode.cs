/// <summary>What the chat screen shows: a group chat, a direct chat with a friend, or a companion character.</summary>
public enum ChatPanelMode
{
    Group = 0,
    DirectMessage = 1,
    CompanionAi = 2,
}
