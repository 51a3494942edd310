using Tuvix.Engine.Assets;

namespace Tuvix.Core;

/// <summary>One cached asset with its outstanding references.</summary>
public sealed class AdrResInfo
{
    public int ResCount;

    /// <summary>The catalogue's handle; releasing it unloads the asset.</summary>
    public AssetRequest? Handle;
}
