using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Authoring;

/// <summary>The editor's brush cursor: a box of the brush size in the brush colour, or the editor look of the placement being laid.</summary>
public sealed class CellIndicator : Behaviour
{
    public MeshRenderer? Box;
    public Color Color = Color.White;
    public SerializableVector2Int Size = new(1, 1);

    /// <summary>The cursor's own instance of each placement kind's editor template.</summary>
    public readonly Dictionary<PlaceMentType, PlaceMent> placeMentsDic = new();

    /// <summary>What the cursor shows now: null for the box, else the placement kind.</summary>
    public PlaceMentType? Showing { get; private set; }

    /// <summary>The opening side the cursor's tunnel shows.</summary>
    public TunnelDirention ShowingDirection { get; private set; }

    public void SetData(Color color, SerializableVector2Int size)
    {
        HideAll();
        Showing = null;
        Color = new Color(color.R, color.G, color.B, 0.5f);
        Size = size;
        if (Box == null) return;
        Box.GameObject.SetActive(true);
        Box.Color = color;
        // A raised, lit slab, so that it stands out over cells of its own colour.
        Box.Transform.LocalScale = new Vector3(size.x - 0.08f, 0.25f, size.y - 0.08f);
        Box.Transform.LocalPosition = new Vector3(size.x / 2f, 0.35f, size.y / 2f);
    }

    public void SetData(PlaceMentType placeMentType, TunnelDirention tunnelDirention)
    {
        if (!placeMentsDic.TryGetValue(placeMentType, out var instance) || instance.IsDestroyed)
        {
            var template = MonoCinfig.Instance?.GetPlaceMentTemplateInEditor(placeMentType);
            var go = template?.Instantiate(Transform);
            instance = go?.GetComponent<PlaceMent>()!;
            if (instance == null) return;
            go!.Transform.LocalPosition = Vector3.Zero;
            placeMentsDic[placeMentType] = instance;
        }
        HideAll();
        Showing = placeMentType;
        ShowingDirection = tunnelDirention;
        instance.GameObject.SetActive(true);
        if (placeMentType == PlaceMentType.Tunnel && instance.PlaceMentData != null)
        {
            instance.PlaceMentData.Direction = tunnelDirention;
            // The look shows the opening side: build it again for the new one.
            instance.GetComponent<IPlaceMentLook>()?.Fit(instance.PlaceMentData);
        }
    }

    private void HideAll()
    {
        foreach (var child in Transform.Children)
            child.GameObject.SetActive(false);
    }
}
