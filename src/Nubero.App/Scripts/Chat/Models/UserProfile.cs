/// <summary>The signed-in user.</summary>
public sealed class UserProfile
{
    /// <summary>
    /// Stays 0 until set; the type does not check it.
    /// </summary>
    public long Uid { get; set; }
    public string Nickname { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
}
