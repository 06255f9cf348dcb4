/// <summary>Per-character affinity of a shop gift: the same record as the gift store's.</summary>
public class FleaMarketGiftCharacterOption : GiftCharacterRule
{
}
