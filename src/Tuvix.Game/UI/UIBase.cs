using System.Collections;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI.Templates;

namespace Tuvix.UI;

/// <summary>Base of every view: its registration, its children looked up by name, and its show/close hooks.</summary>
public abstract class UIBase : AComponent, IUI, IPreload
{
    protected readonly Dictionary<string, Component> uiComponents = new(StringComparer.Ordinal);

    public UIData UiData = new();

    public Action? PreloadCb;

    public IReadOnlyDictionary<string, Component> UiComponents => uiComponents;

    /// <summary>The argument of the latest show request.</summary>
    protected object? Data
    {
        get => UiData.Data;
        set { }
    }

    public void PreloadComplete()
    {
        Action? cb = PreloadCb;
        PreloadCb = null;
        cb?.Invoke();
    }

    public void PreloadTimeout() => PreloadCb = null;

    /// <summary>
    /// Stores, under each name of <paramref name="types"/>, the component of the given type on the
    /// object of that name in the view's subtree (inactive ones included; a later object wins).
    /// </summary>
    public virtual void InitUIComponents(IReadOnlyDictionary<string, Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        Walk(Transform, types);
    }

    private void Walk(Transform t, IReadOnlyDictionary<string, Type> types)
    {
        if (types.TryGetValue(t.Name, out Type? type))
        {
            foreach (Component c in t.GameObject.Components)
            {
                if (!c.IsDestroyed && type.IsInstanceOfType(c))
                {
                    uiComponents[t.Name] = c;
                    break;
                }
            }
        }
        foreach (Transform child in t.Children)
            Walk(child, types);
    }

    public virtual void InitView()
    {
    }

    public virtual void RemoveView()
    {
    }

    public virtual void Preload(Action? cb)
    {
        PreloadCb = cb;
        PreloadComplete();
    }

    public virtual void Close() => UIManager.Instance.CloseView(UiData.ID);

    /// <summary>Closes the view one frame later.</summary>
    public void CloseDelayed() => StartCoroutine(CloseNextFrame());

    private IEnumerator CloseNextFrame()
    {
        yield return null;
        Close();
    }

    /// <summary>The child component stored under <paramref name="cName"/>, as a T (or the T on the same object).</summary>
    public T? GetUIComponent<T>(string cName) where T : class
    {
        if (!uiComponents.TryGetValue(cName, out Component? c))
        {
            LogManager.LogError("No UI component found with name: " + cName);
            return null;
        }
        return c as T ?? c.GameObject.GetComponent<T>();
    }

    /// <summary>The component stored for a declared child (see <see cref="ViewChildren"/>).</summary>
    public T? GetUIComponent<T>(ViewChild<T> child) where T : class => GetUIComponent<T>(child.Name);

    /// <summary>Shows the view on its layer (called by the view manager).</summary>
    public void AddLayer() => InitView();

    /// <summary>Takes the view off its layer (called by the view manager).</summary>
    public void RmoveLayer()
    {
        PreloadCb = null;
        RemoveView();
    }
}
