/// <summary>The shop's manager slot; the shop screens keep their own state.</summary>
public class ShopManger : Manager<ShopManger>
{
}
