/*
 * Holds the containers that open views are parented to and keeps the dimming masks in the right
 * place among them. InitLayer must run first, since the other methods use the objects it creates.
 * AddLayer closes the views the new one displaces, attaches it on top and updates the mask;
 * RemoveLayer detaches a view and updates the mask again. Being attached to a parent is what marks
 * a view as on a layer.
 */
using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>The four layer containers under the UI root and the dimming masks of the sole and panel layers.</summary>
public sealed class UILayer
{
    /// <summary>Id that matches no view: nothing is spared.</summary>
    public const int NoId = int.MinValue;

    public GameObject sceneLayer = null!;
    public GameObject soleLayer = null!;
    public GameObject panelLayer = null!;
    public GameObject loadingLayer = null!;
    public GameObject soleBlack = null!;
    public GameObject panelBlack = null!;

    public void InitLayer(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Creation order is sibling order, so sole views lie above panels and the loading layer
        // above both.
        sceneLayer = GetGO("scene", root);
        panelLayer = GetGO("panel", root);
        soleLayer = GetGO("sole", root);
        loadingLayer = GetGO("loading", root);
        soleBlack = AddBlack(soleLayer.Transform, "soleBlack");
        panelBlack = AddBlack(panelLayer.Transform, "panelBlack");
    }

    private static GameObject GetGO(string name, Transform parent) => UIRect.NewFullRect(name, parent);

    private static GameObject AddBlack(Transform rect, string name)
    {
        GameObject black = UIRect.NewFullRect(name, rect);
        // The mask shares the container with the views, so it starts at the bottom and hidden
        // until FlushDarkLayer moves it under a dark view.
        black.Transform.SetAsFirstSibling();
        UIRect.AddDimImage(black);
        black.SetActive(false);
        return black;
    }

    public Transform Container(LayerType type) => type switch
    {
        LayerType.Scene => sceneLayer.Transform,
        LayerType.Sole => soleLayer.Transform,
        LayerType.Loading => loadingLayer.Transform,
        _ => panelLayer.Transform,
    };

    public void AddLayer(UIBase ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        LayerType type = ui.UiData.LayerType;
        // A scene view clears all four layers, a sole view only its own; panels and loading views
        // displace nothing. This happens before the new view is attached, so it is not among those
        // closed.
        if (type == LayerType.Scene)
            CloseLayerAll(NoId);
        else if (type == LayerType.Sole)
            CloseLayer(LayerType.Sole, NoId);

        Transform t = ui.Transform;
        t.SetParent(Container(type), false);
        t.SetAsLastSibling();
        if (!ui.GameObject.ActiveSelf)
            ui.GameObject.SetActive(true);
        // A reused view may still carry the position or scale of an earlier animation.
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalScale = System.Numerics.Vector3.One;
        if (type is LayerType.Sole or LayerType.Panel)
            FlushDarkLayer(type);
    }

    public void RemoveLayer(UIBase? layer)
    {
        if (layer == null || layer.IsDestroyed || layer.Transform.Parent == null)
            return;
        layer.GameObject.SetActive(false);
        layer.Transform.SetParent(null, false);
        LayerType type = layer.UiData.LayerType;
        if (type is LayerType.Sole or LayerType.Panel)
            FlushDarkLayer(type);
    }

    public void CloseLayerAll(int ignoreId)
    {
        CloseLayer(LayerType.Scene, ignoreId);
        CloseLayer(LayerType.Sole, ignoreId);
        CloseLayer(LayerType.Panel, ignoreId);
        CloseLayer(LayerType.Loading, ignoreId);
    }

    private void CloseLayer(LayerType type, int ignoreId)
    {
        Transform container = Container(type);
        // Closing a view can take it out of the container and shift the later children down, so
        // the loop runs from the end. The check below covers a close that removed several children
        // at once.
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            if (i >= container.ChildCount)
                continue;
            UIBase? ui = container.GetChild(i).GameObject.GetComponent<UIBase>();
            // The mask has no UIBase, so it is passed over.
            if (ui != null && ui.UiData.ID != ignoreId)
                ui.Close();
        }
    }

    /// <summary>Puts the layer's mask directly beneath its topmost dark view, or hides it when there is none.</summary>
    private void FlushDarkLayer(LayerType type)
    {
        Transform container = type == LayerType.Sole ? soleLayer.Transform : panelLayer.Transform;
        GameObject mask = type == LayerType.Sole ? soleBlack : panelBlack;
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            Transform child = container.GetChild(i);
            UIBase? ui = child.GameObject.GetComponent<UIBase>();
            if (ui == null || !ui.UiData.IsDarkRect)
                continue;
            int maskIndex = mask.Transform.GetSiblingIndex();
            // Moving the mask out from below shifts the view down by one. With the mask at 0 and
            // the view at 3, it goes to 2 and the view stays at 3; with the mask at 5, it goes to
            // 3 and pushes the view to 4.
            mask.Transform.SetSiblingIndex(maskIndex < i ? i - 1 : i);
            bool wasShown = mask.ActiveSelf;
            mask.SetActive(true);
            // Fades in only when it was hidden; a mask that moves from one dark view to another
            // keeps its shade.
            if (!wasShown)
                UIRect.FadeInDim(mask);
            return;
        }
        mask.SetActive(false);
    }
}
