/// <summary>What the opener learns of a sent gift: the card to show and the character's reply.</summary>
public sealed class GiftSentPresentation
{
    public long CharacterId;
    public long OrderId;
    public long PropId;
    public string Name = "";
    public string IconUrl = "";
    public int Quantity;
    public int AffinityPoints;
    public string FeedbackText = "";
}
