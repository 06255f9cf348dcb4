/// <summary>What a purchase paid: the same record as a gift order's payment.</summary>
public class FleaMarketPaymentSnapshot : GiftPayment
{
}
