namespace Tuvix.Sdk;

/// <summary>One store product as the native SDK lists it.</summary>
public sealed class PurchaseInfo
{
    public string product = string.Empty;
    /// <summary>Price text in the store's currency.</summary>
    public string formattedPrice = string.Empty;
    /// <summary>The store's own record.</summary>
    public string originalJson = string.Empty;
    /// <summary>Price × 1,000,000.</summary>
    public long priceAmountMicros;
}
