namespace Nubero.LocalBackend;

/// <summary>A user of the stand-in backend. The phone number is kept for replies only and never logged.</summary>
public sealed class BackendUser
{
    public long Uid { get; init; }
    public string Nickname { get; set; } = "";
    public string Phone { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public int CurrentCharacterId { get; set; } = 1;
}
