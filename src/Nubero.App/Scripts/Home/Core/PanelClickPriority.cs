/// <summary>Outside-click priorities of panels.</summary>
public static class PanelClickPriority
{
    public const int Normal = 0;
    public const int Important = 10;
    public const int High = 20;
    public const int Critical = 30;

    /// <summary>Marks a side menu: asked last, and only when no other panel used the tap.</summary>
    public const int SideMenu = -1;
}
