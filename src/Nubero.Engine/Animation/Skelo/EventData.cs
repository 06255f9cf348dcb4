namespace Nubero.Engine.Skelo;

/// <summary>A named event declared by a skeleton, with default payload values.</summary>
public sealed class EventData
{
    public EventData(string name) => Name = name;

    public string Name { get; }
    public int Int { get; set; }
    public float Float { get; set; }
    public string String { get; set; } = "";
}
