using System.Numerics;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Content;

/// <summary>The flying saucer: a home node beside the board and the saucer under it (disc, dome, lights, beam).</summary>
public static class UfoModel
{
    /// <summary>Where the saucer waits: off the right edge of the board, high above it.</summary>
    public static readonly Vector3 HomePosition = new(BoardLayout.BoardMaxX + 5f, 0f, 2f);

    public const float FlightHeight = 6.5f;

    /// <summary>Half the saucer's width, its lights and beam included.</summary>
    public const float Radius = 3.6f;

    public static UFOMovement Build(Transform parent)
    {
        var home = Prims.Node("UFOHome", parent, HomePosition);
        var saucer = Prims.Node("UFO", home.Transform, new Vector3(0f, FlightHeight, 0f));
        var body = Prims.Node("Body", saucer.Transform);
        Prims.Shape("Disc", body.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(3.2f, 0.55f, 3.2f), Prims.Hex("#B8C2CF"));
        Prims.Shape("Rim", body.Transform, PrimitiveType.Cylinder, new Vector3(0f, -0.05f, 0f), new Vector3(3.4f, 0.08f, 3.4f), Prims.Hex("#6E7A8A"));
        Prims.Shape("Dome", body.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(1.3f, 0.9f, 1.3f), Prims.Hex("#8FE3F0"));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Prims.Shape("Light", body.Transform, PrimitiveType.Sphere, new Vector3(MathF.Cos(a) * 1.35f, -0.12f, MathF.Sin(a) * 1.35f), new Vector3(0.22f), Prims.Hex(i % 2 == 0 ? "#FFE45C" : "#FF7A59"), unlit: true);
        }
        var ufo = saucer.AddComponent<UFOMovement>();
        ufo.ufo = body.Transform;
        return ufo;
    }
}
