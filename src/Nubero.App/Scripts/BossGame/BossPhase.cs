/// <summary>Where a boss visit stands.</summary>
public enum BossPhase
{
    Idle = 0,
    WaitingInterval = 1,
    Warning = 2,
    Active = 3,
    ExitAnim = 4,
}
