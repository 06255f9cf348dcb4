namespace Nubero.Engine.UI;

/// <summary>One finger this frame (the mouse appears as finger 0 while a button is held).</summary>
public struct Touch
{
    public int fingerId { get; set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; set; }
    public Vector2 rawPosition { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 deltaPosition { get; set; }
    public float deltaTime { get; set; }
    public int tapCount { get; set; }
    public TouchPhase phase { get; set; }
    public float pressure { get; set; }
    public float maximumPossiblePressure { get; set; }
    public TouchType type { get; set; }
    public float radius { get; set; }

    public override readonly string ToString() => $"touch {fingerId} {phase} at {position}";
}
