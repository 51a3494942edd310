using System.Numerics;
using Tuvix.Engine.Core;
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
        // The booster icon's saucer: a lilac hull over a dark purple belly, a sky-blue dome, yellow lights.
        Prims.Shape("Belly", body.Transform, PrimitiveType.Cylinder, new Vector3(0f, -0.3f, 0f), new Vector3(1.5f, 0.22f, 1.5f), Prims.Hex("#5A3A94"));
        Prims.Shape("Disc", body.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(3.4f, 0.7f, 3.4f), Prims.Hex("#A97AE8"));
        Prims.Shape("Rim", body.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(3.46f, 0.07f, 3.46f), Prims.Hex("#D9B3FF"));
        Prims.Shape("Dome", body.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(1.6f, 1.3f, 1.6f), Prims.Hex("#7FD3F5"));
        Prims.Shape("Shine", body.Transform, PrimitiveType.Sphere, new Vector3(-0.3f, 0.72f, -0.35f), new Vector3(0.4f, 0.25f, 0.3f), Prims.Hex("#E6F8FF"), unlit: true);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Prims.Shape("Light", body.Transform, PrimitiveType.Sphere, new Vector3(MathF.Cos(a) * 1.3f, -0.16f, MathF.Sin(a) * 1.3f), new Vector3(0.26f), Prims.Hex("#FFD23F"), unlit: true);
        }
        // The beam: a see-through cone from the belly down to the ground.
        float beamTop = -0.35f, length = FlightHeight + beamTop;
        var beam = Prims.Shape("Beam", body.Transform, PrimitiveType.Cone, new Vector3(0f, beamTop - length / 2f, 0f), new Vector3(3f, length, 3f),
            new Color(1f, 0.94f, 0.48f, 0.32f), unlit: true);
        beam.GameObject.SetActive(false);
        var ufo = saucer.AddComponent<UFOMovement>();
        ufo.ufo = body.Transform;
        ufo.Beam = beam.GameObject;
        return ufo;
    }
}
