/*
 * Carries a view from request to screen and back. A show request takes the view from openMap, else
 * from a preloaded object, else from its template; Build attaches the view class and records it,
 * and Open puts it on its layer and animates it. Closing detaches a view but keeps it in openMap
 * for the next show, unless its data asks for destruction. A view's parent tells whether it is on
 * a layer, while openMap also holds closed views. Init must run before views are requested.
 */
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>Opens views by id or name, keeps them for reuse, puts them on their layers and closes or destroys them.</summary>
public class UIManager : Singleton<UIManager>
{
    public const string EventId_ScreenBlock = "EventId_ScreenBlock";
    public const string EventId_ScreenUnblock = "EventId_ScreenUnblock";

    public UIController UIController = new();
    public Dictionary<int, GameObject> preloadGO = new();
    /// <summary>
    /// Built views by id, closed ones included; an entry goes away only in DestroyView or when Init
    /// replaces the map.
    /// </summary>
    public Dictionary<int, UIBase> openMap = new();
    public UIPopup uiPopup = new();
    public UILayer uiLayer = new();
    /// <summary>
    /// Ids whose template is being loaded by ShowViewAsync.
    /// </summary>
    public List<int> loadingMap = new();

    /// <summary>The layers' root, set by <see cref="Init"/>.</summary>
    public Transform? Root { get; private set; }

    public void Init(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The collections are replaced, not cleared. A template load still pending from before
        // finds its id missing in the new loadingMap and is dropped.
        preloadGO = new();
        openMap = new();
        uiLayer = new UILayer();
        uiPopup = new UIPopup();
        loadingMap = new();
        UIController = new UIController();
        Root = root;
        uiLayer.InitLayer(root);
        UIController.Init();
        _ = TimerManager.Instance;
        _ = PubSubManager.Instance;
    }

    public bool IsShowView(string viewName) => IsShowView(UIConfig.GetId(viewName));

    public bool IsShowView(int id)
    {
        try
        {
            // Being in openMap is not enough, since a closed view stays there with its object
            // inactive.
            return openMap.TryGetValue(id, out UIBase? ui) && ui.GameObject.ActiveSelf && !ui.GameObject.IsDestroyed;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public UIBase? GetView(string viewName) => openMap.GetValueOrDefault(UIConfig.GetId(viewName));

    /// <summary>Builds the view ahead of its first show (at once, from the template file).</summary>
    public void PreloadView(int id, Action? cb)
    {
        if (openMap.ContainsKey(id))
            return;
        UIData? data = UIController.GetUIData(id);
        if (data == null)
            return;
        GameObject? go = UIViewFactory.InstantiateNow(data);
        if (go == null)
            return;
        go.SetActive(false);
        // If the id was preloaded before, the earlier object is kept and the new one destroyed.
        // The callback runs in both cases, but not when the method returned above.
        if (!preloadGO.TryAdd(id, go))
            GameObject.Destroy(go);
        cb?.Invoke();
    }

    /// <summary>Shows a view at once; the template, if needed, is read now.</summary>
    public virtual void ShowView(int id, object? data)
    {
        UIData? uiData = UIController.GetUIData(id);
        if (uiData == null)
            return;
        uiData.Data = data;
        if (!openMap.TryGetValue(id, out UIBase? ui))
        {
            // Remove takes the preloaded object out of the map, so it becomes the view's own
            // object and cannot be handed out twice.
            GameObject? go = preloadGO.Remove(id, out GameObject? pre) ? pre : UIViewFactory.InstantiateNow(uiData);
            ui = go == null ? null : Build(go, uiData);
            if (ui == null)
                return;
        }
        Open(ui, null);
    }

    public virtual void ShowViewAsync(string UiName, object? data, Action? ac) => ShowViewAsync(UIConfig.GetId(UiName), data, ac);

    public virtual void ShowViewAsync(int id, object? data, Action? ac)
    {
        UIData? uiData = UIController.GetUIData(id);
        if (uiData == null)
            return;
        if (uiData.LayerType == LayerType.Sole)
            PubSubManager.Instance.Publish(EventId_ScreenBlock);
        // Stored before the loading check, so a second request during a load replaces the data the
        // view will open with. The callback of the first request is the one that runs.
        uiData.Data = data;
        if (loadingMap.Contains(id))
            return;
        if (openMap.TryGetValue(id, out UIBase? open))
        {
            Open(open, ac);
            return;
        }
        if (preloadGO.Remove(id, out GameObject? pre))
        {
            UIBase? built = Build(pre, uiData);
            if (built != null)
                Open(built, ac);
            else
                Abandon(uiData);
            return;
        }
        // Entered before the load starts, so that a callback that runs at once still finds its id.
        loadingMap.Add(id);
        AdrResManager.LoadAssetAsync(uiData.TemplatePath, asset =>
        {
            if (!loadingMap.Remove(id))
                return; // the manager was set up again meanwhile
            GameObject? go = asset is TextAsset text ? UIViewFactory.Instantiate(uiData, text.Text) : null;
            if (go == null)
            {
                // Logged only when no text asset arrived; a text that could not be turned into an
                // object goes straight to Abandon.
                if (asset is not TextAsset)
                    Debug.LogError($"{uiData.TemplatePath}: the template of {uiData.ClassName} could not be loaded; the view does not open.");
                Abandon(uiData);
                return;
            }
            UIBase? ui = Build(go, uiData);
            if (ui == null)
            {
                Abandon(uiData);
                return;
            }
            Open(ui, ac);
        });
    }

    // A view that failed to build must not leave the screen blocked.
    private static void Abandon(UIData data)
    {
        if (data.LayerType == LayerType.Sole)
            PubSubManager.Instance.Publish(EventId_ScreenUnblock);
    }

    private UIBase? Build(GameObject go, UIData data)
    {
        // The object stays inactive until UiData is set and the view is in openMap, so code that
        // runs on activation finds both in place.
        go.SetActive(false);
        UIBase? ui = UIViewFactory.Attach(data, go);
        if (ui == null)
        {
            GameObject.Destroy(go);
            return null;
        }
        ui.UiData = data;
        openMap[data.ID] = ui;
        go.SetActive(true);
        return ui;
    }

    private void Open(UIBase ui, Action? ac)
    {
        ui.Preload(() =>
        {
            Debug.Log("open = " + ui.UiData.ClassName);
            // No parent means the view is new or was closed. One already on its layer is neither
            // moved nor animated again, but AddLayer on the view and the callback still run.
            if (ui.Transform.Parent == null)
            {
                // The layer comes first: the animation measures the parent and starts from the
                // position and scale that AddLayer resets.
                uiLayer.AddLayer(ui);
                uiPopup.AddPopup(ui, null);
            }
            ui.AddLayer();
            ac?.Invoke();
        });
    }

    public void CloseView(string viewName) => CloseView(UIConfig.GetId(viewName));

    public void CloseView(int id)
    {
        if (!openMap.TryGetValue(id, out UIBase? ui))
            return;
        UIData data = ui.UiData;
        if (data.LayerType == LayerType.Sole)
            PubSubManager.Instance.Publish(EventId_ScreenUnblock);
        Debug.Log("close = " + data.ClassName);
        // This clears the parent, which makes the next show attach the view again and lets
        // DestroyView below skip a second removal.
        uiLayer.RemoveLayer(ui);
        ui.RmoveLayer();
        if (data.IsDestroy)
            DestroyView(ui);
    }

    public void CloseAllView(int ignoreId) => uiLayer.CloseLayerAll(ignoreId);

    public void DestroyView(int id)
    {
        if (openMap.TryGetValue(id, out UIBase? ui))
            DestroyView(ui);
    }

    private void DestroyView(UIBase ui)
    {
        // Reached with a parent when a view is destroyed while on its layer; it is then detached
        // here first.
        if (ui.Transform.Parent != null)
        {
            uiLayer.RemoveLayer(ui);
            ui.RmoveLayer();
        }
        openMap.Remove(ui.UiData.ID);
        GameObject.Destroy(ui.GameObject);
    }
}
