/// <summary>Kinds of sample places; each has its own icon and tint.</summary>
public enum POIType
{
    Restaurant = 0,
    Shop = 1,
    Park = 2,
    Other = 3,
}
