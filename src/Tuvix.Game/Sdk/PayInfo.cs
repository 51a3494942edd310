namespace Tuvix.Sdk;

/// <summary>A completed purchase, as the native SDK reports it.</summary>
public sealed class PayInfo
{
    public string productId = string.Empty;
    /// <summary>Unix time in milliseconds.</summary>
    public long purchaseTime;
    public int quantity;
}
