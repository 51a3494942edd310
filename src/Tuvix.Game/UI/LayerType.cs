namespace Tuvix.UI;

/// <summary>The layer a view is shown on; later layers draw above earlier ones.</summary>
public enum LayerType
{
    Scene = 0,
    Sole = 1,
    Panel = 2,
    Loading = 3,
}
