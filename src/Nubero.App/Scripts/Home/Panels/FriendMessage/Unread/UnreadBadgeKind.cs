public enum UnreadBadgeKind
{
    None = 0,
    Dot = 1,
    Count = 2,
}
