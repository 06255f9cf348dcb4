/// <summary>The affinity change of a give: the same record as a sent gift's.</summary>
public class FleaMarketAffinitySnapshot : GiftAffinityResult
{
}
