namespace Home;

/// <summary>Kind of a home chat record; stored as its number.</summary>
public enum ChatMessageType
{
    Text = 0,
    Emoji = 1,
}
