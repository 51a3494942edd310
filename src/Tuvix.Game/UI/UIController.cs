using Tuvix.Engine.Core;

namespace Tuvix.UI;

/// <summary>The registry of views by id.</summary>
public sealed class UIController
{
    public readonly Dictionary<int, UIData> uiMap = new();

    /// <summary>Registers every view of the template list in id order, each on the layer the list gives it.</summary>
    public void Init()
    {
        foreach (ViewRegistry.Entry view in ViewRegistry.Entries.Where(e => e.IsView).OrderBy(e => e.Id))
            Register(new UIData(view.Name, UIConfig.GetTemplatePath(view.Name), PopupType.None, view.Layer, false, false, false));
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
