using Nubero.Engine.UI;

/// <summary>One animated screen's resting look, its running show or hide sequence and whether it is closing.</summary>
public sealed class FriendPanelOpenAnimationState
{
    public CanvasGroup? CanvasGroup;
    public Sequence? Sequence;
    public Vector2 ShownPosition;
    public bool HasShownPosition;
    public Vector3 ShownScale = Vector3.One;
    public bool HasShownScale;
    public bool IsClosing;
}
