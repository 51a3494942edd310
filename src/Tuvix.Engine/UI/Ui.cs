using System.Numerics;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI;

/// <summary>Short ways to make canvas objects.</summary>
public static class Ui
{
    /// <summary>A root canvas object with an <see cref="EventSystem"/> on a child named "EventSystem".</summary>
    public static Canvas CreateCanvas(string name = "Canvas", bool withEventSystem = true)
    {
        UiSystem.Touch();
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        if (withEventSystem)
        {
            var es = new GameObject("EventSystem", go.Transform);
            es.AddComponent<EventSystem>();
        }
        canvas.UpdateNow();
        return canvas;
    }

    /// <summary>A child rectangle: centred anchors and pivot, the given size and position.</summary>
    public static RectTransform CreateNode(string name, RectTransform? parent, Vector2 size = default, Vector2 position = default)
    {
        var go = new GameObject(name, parent?.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size == default ? new Vector2(100, 100) : size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A child rectangle filling its parent.</summary>
    public static RectTransform CreateStretched(string name, RectTransform parent)
    {
        var rt = CreateNode(name, parent);
        rt.Stretch();
        return rt;
    }

    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();
}
