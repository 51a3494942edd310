using Tuvix.Engine.Core;

namespace Tuvix.UI;

/// <summary>The registry of views by id.</summary>
public sealed class UIController
{
    public readonly Dictionary<int, UIData> uiMap = new();

    /// <summary>Registers every view of the game (and ours), in id order; the debug panel stays above the others.</summary>
    public void Init()
    {
        foreach (string name in UIConfig.Names)
        {
            LayerType layer = name == UIConfig.UIGMPage ? LayerType.Loading : LayerType.Panel;
            Register(new UIData(name, UIConfig.GetTemplatePath(name), PopupType.None, layer, false, false, false));
        }
        Tuvix.Screens.LevelScreens.Configure(uiMap);
    }

    public void Register(UIData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (uiMap.ContainsKey(data.ID))
        {
            Debug.LogError("Error Same ID = " + data.ID);
            return;
        }
        uiMap[data.ID] = data;
    }

    public UIData? GetUIData(int uiId)
    {
        if (uiMap.TryGetValue(uiId, out UIData? data))
            return data;
        Debug.LogError("Error None ID = " + uiId);
        return null;
    }
}
