namespace Nubero.Engine.UI;

/// <summary>An arrow-key move sent to the selected object.</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public Vector2 moveVector { get; set; }
    public MoveDirection moveDir { get; set; }
}
