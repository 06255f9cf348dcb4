/// <summary>How an open panel answers a tap outside it.</summary>
public interface IPanelClickHandler
{
    /// <summary>Higher priorities are asked first; <see cref="PanelClickPriority.SideMenu"/> is asked last.</summary>
    int ClickPriority { get; }

    /// <summary>While open, this panel alone decides what an outside tap does.</summary>
    bool ExclusiveClickHandling { get; }

    /// <summary>Reacts to a tap outside; true when the tap was used (the panel closed).</summary>
    bool HandleOutsideClick();

    bool IsClickInsideInteractiveArea(Vector2 screenPoint, Camera? camera);
}
