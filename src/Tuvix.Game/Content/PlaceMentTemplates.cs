/*
 * Builds the node tree for a placement of a given kind, in a game or an editor variant, and
 * supplies the key and starting data that go with it. Build assembles the shared nodes first, then
 * the parts particular to a kind, and finally the look and the actor component, which receives its
 * data from DefaultData. That data in turn takes its footprint from DefaultSize.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Content;

/// <summary>Game and editor templates of the four placement kinds.</summary>
public static class PlaceMentTemplates
{
    /// <summary>
    /// The variant is part of the key because Build gives different trees for the two; Ice in the
    /// editor yields "Tuvix/PlaceMent/Editor/Ice".
    /// </summary>
    public static string Key(PlaceMentType kind, bool editor) => $"Tuvix/PlaceMent/{(editor ? "Editor" : "Game")}/{kind}";

    /// <summary>Default footprint of a newly laid placement of a kind.</summary>
    public static SerializableVector2Int DefaultSize(PlaceMentType kind) => kind == PlaceMentType.Wooden ? new SerializableVector2Int(1, 1) : new SerializableVector2Int(2, 2);

    /// <summary>
    /// Returns a new object on each call, so editing one placement's data leaves the others alone.
    /// Only Ice starts with a non-zero LessNumber.
    /// </summary>
    public static PlaceMentData DefaultData(PlaceMentType kind) => new()
    {
        PlaceMentType = kind,
        Size = DefaultSize(kind),
        Direction = TunnelDirention.up,
        LessNumber = kind == PlaceMentType.Ice ? 8 : 0,
    };

    public static GameObject Build(PlaceMentType kind, bool editor, Transform? parent)
    {
        var root = Prims.Node(kind.ToString(), parent);
        Prims.Node("ObjShow", root.Transform);
        if (kind is PlaceMentType.Ice or PlaceMentType.Tunnel)
        {
            // The label starts empty, above the middle of the default 2 × 2 footprint.
            var counter = Prims.Label("CounterText", root.Transform, new Vector3(1f, 1.8f, 1f), "", 1.05f, Color.White, Prims.Hex("#17324A"));
            counter.SortingOrder = 10;
        }
        if (kind == PlaceMentType.Ice && !editor)
        {
            var fx = Prims.Node("IceEffect", root.Transform);
            var shards = Prims.Burst("Shards", fx, 18, 0.2f, 0.8f, 3.2f, 70f, 0.16f);
            shards.Shape = ParticleShape.Cube;
            shards.StartColor = new Color(0.88f, 0.97f, 1f);
            shards.EndColor = new Color(0.55f, 0.85f, 1f, 0f);
            var mist = Prims.Burst("Mist", fx, 12, 0.2f, 0.9f, 1.2f, 90f, 0.5f);
            mist.Shape = ParticleShape.Soft;
            mist.Gravity = -0.5f;
            mist.StartColor = new Color(1f, 1f, 1f, 0.8f);
            mist.EndColor = new Color(1f, 1f, 1f, 0f);
            // Comes after both emitters are set up, since it also deactivates the group until it
            // is played.
            Prims.EffectGroup(fx);
        }
        var look = root.AddComponent<PlaceMentLook>();
        look.Kind = kind;
        look.IsEditor = editor;
        // A kind outside these four throws here, after the root and its first children already
        // exist.
        PlaceMent actor = kind switch
        {
            PlaceMentType.Wooden => root.AddComponent<Wooden>(),
            PlaceMentType.Tunnel => root.AddComponent<Tunnel>(),
            PlaceMentType.Ice => root.AddComponent<Ice>(),
            PlaceMentType.WenHao => root.AddComponent<WenHao>(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        actor.PlaceMentData = DefaultData(kind);
        return root;
    }
}
