/// <summary>One gift the older give-gift panel lists: what the warehouse holds of it and what one piece gives.</summary>
public sealed class SendGiftData : ScriptableObject
{
    public int id;
    public Sprite? icon;
    public string Name = "";
    public string number = "";
    public long propId;
    public string propCode = "";
    public string iconUrl = "";
    public string bigIconUrl = "";
    public int quantity;
    public int affinityPoints;
}
