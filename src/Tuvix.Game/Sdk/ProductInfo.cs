namespace Tuvix.Sdk;

/// <summary>Reserved record of the native SDK; it carries no members.</summary>
public sealed class ProductInfo
{
}
