namespace Tuvix.UI;

/// <summary>The life-cycle hooks of a view.</summary>
public interface IUI
{
    void InitEvent();

    void InitView();

    void RemoveView();

    void DestroyView();
}
