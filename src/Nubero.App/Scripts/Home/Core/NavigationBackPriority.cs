/// <summary>Usual back priorities; handlers take these or values near them.</summary>
public static class NavigationBackPriority
{
    public const int Normal = 100;
    public const int Legacy = 150;
    public const int High = 200;
    public const int SubPage = 250;
    public const int NestedPanel = 280;
    public const int Modal = 300;
    public const int Critical = 400;
}
