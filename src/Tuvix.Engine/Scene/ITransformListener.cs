namespace Tuvix.Engine.Scene;

/// <summary>Hears about changes of one transform: its local values, and its children, components or activity.</summary>
internal interface ITransformListener
{
    void OnTransformChanged();

    void OnHierarchyChanged();
}
