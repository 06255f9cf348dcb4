/// <summary>A member of a group: a user ("user") or an AI character ("ai").</summary>
public sealed class GroupMemberInfo
{
    public long MemberId { get; set; }
    public string MemberType { get; set; } = "";
    public long UserId { get; set; }
    public long CharacterId { get; set; }
    public string CharacterCode { get; set; } = "";
    public string CharacterName { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public bool IsOwner { get; set; }
    public string JoinedAt { get; set; } = "";
    public bool Online { get; set; } = true;
}
