/// <summary>Free properties of a prop; for a game <see cref="property1"/> holds its rules.</summary>
[Serializable]
public class WarehouseItemDetails
{
    public string? property1;
    public string? property2;
}
