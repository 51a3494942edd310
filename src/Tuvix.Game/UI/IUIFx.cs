namespace Tuvix.UI;

/// <summary>A UI effect component whose mode can be switched from outside.</summary>
public interface IUIFx
{
    void SetEffectMode(UIFxMode mode);
}
