using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>Switches the mode of every UI effect component under its object at once.</summary>
public sealed class UIFxManager : Behaviour
{
    public List<IUIFx> effects = new();

    public void GetUIFx() => effects = new List<IUIFx>(GetComponentsInChildren<IUIFx>(true));

    public void SetAllUIFxMode(UIFxMode mode)
    {
        foreach (IUIFx fx in effects)
            fx.SetEffectMode(mode);
    }
}
