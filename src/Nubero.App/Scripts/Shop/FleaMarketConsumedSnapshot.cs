/// <summary>Warehouse units a give used and left: the same record as a sent gift's.</summary>
public class FleaMarketConsumedSnapshot : GiftConsumed
{
}
