using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>On the root canvas: switches all UI input off and on when asked over the bus.</summary>
public sealed class UIRoot : Behaviour
{
    public static UIRoot Create()
    {
        var go = new GameObject("UIRoot");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<UIRoot>();
    }
}
