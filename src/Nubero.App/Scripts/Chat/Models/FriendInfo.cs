/// <summary>A user as the friend features see them.</summary>
public sealed class FriendInfo
{
    public long Uid { get; set; }
    public string Nickname { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
}
