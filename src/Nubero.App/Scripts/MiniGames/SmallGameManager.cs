/// <summary>A process-wide score holder for small games; the games of this build keep their scores themselves.</summary>
public sealed class SmallGameManager : Manager<SmallGameManager>
{
    public int Score { get; set; }
}
