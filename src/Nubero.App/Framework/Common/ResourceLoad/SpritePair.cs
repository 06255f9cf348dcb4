/// <summary>
/// Pairs a sprite with a name as a serializable value, so assignment copies both fields.
/// </summary>
[Serializable]
public struct SpritePair
{
    public string name;
    public Sprite sprite;
}
