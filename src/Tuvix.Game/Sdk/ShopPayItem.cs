namespace Tuvix.Sdk;

/// <summary>One store product with its price, for the shop's price labels.</summary>
public sealed class ShopPayItem
{
    public string product = string.Empty;
    public string formPrice = string.Empty;
    public long priceAmountMicros;
}
