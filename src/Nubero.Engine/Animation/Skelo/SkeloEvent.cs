namespace Nubero.Engine.Skelo;

/// <summary>One fired event key: its declaration, the animation time of the key and the key's payload.</summary>
public sealed class SkeloEvent
{
    public SkeloEvent(EventData data, float time)
    {
        Data = data;
        Time = time;
        Int = data.Int;
        Float = data.Float;
        String = data.String;
    }

    public EventData Data { get; }
    public string Name => Data.Name;
    public float Time { get; }
    public int Int { get; set; }
    public float Float { get; set; }
    public string String { get; set; }

    public override string ToString() => Data.Name;
}
