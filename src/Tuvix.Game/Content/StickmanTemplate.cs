using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;

namespace Tuvix.Content;

/// <summary>
/// The stickman: a figure of primitives (body, head, two arms, two legs) under "Stickman", with the
/// body at "Stickman/Stickman", procedural Idle, Run, Jump and Sit clips, the "?" mark and the colour
/// symbol on the head; a path follower and destination setter on the root.
/// </summary>
public static class StickmanTemplate
{
    public const string Key = "Tuvix/Man";

    /// <summary>Body colour of a person whose colour is still hidden.</summary>
    public static readonly Color HiddenColor = Prims.Hex("#596070");

    /// <summary>Size of the figure relative to its one-unit cell.</summary>
    public const float FigureScale = 1.25f;

    /// <summary>Height of the tap box (<see cref="ManEntity.TapBoxHeight"/>).</summary>
    public const float TapBoxHeight = ManEntity.TapBoxHeight;

    /// <summary>Height of the box every pose fits in (the head's symbol on top included).</summary>
    public const float PictureHeight = 1.35f;

    /// <summary>Frames between two poses of the idle sway: the figures standing about take turns.</summary>
    public const int IdleStride = 8;

    public static GameObject Build(Transform? parent)
    {
        var root = Prims.Node("Man", parent);
        var figure = Prims.Node("Stickman", root.Transform);
        figure.Transform.LocalScale = new Vector3(FigureScale);
        var body = Prims.Shape("Stickman", figure.Transform, PrimitiveType.Capsule, new Vector3(0f, 0.5f, 0f), new Vector3(0.34f, 0.4f, 0.26f), HiddenColor);
        var bodyMaterial = body.Material;

        var head = Prims.Node("Head", figure.Transform, new Vector3(0f, 0.84f, 0f));
        Prims.Shape("LimbHead", head.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.32f), HiddenColor).Material = bodyMaterial;
        var legL = Limb("LegL", figure.Transform, new Vector3(-0.09f, 0.33f, 0f), 0.34f, 0.12f, bodyMaterial);
        var legR = Limb("LegR", figure.Transform, new Vector3(0.09f, 0.33f, 0f), 0.34f, 0.12f, bodyMaterial);
        var armL = Limb("ArmL", figure.Transform, new Vector3(-0.22f, 0.66f, 0f), 0.32f, 0.1f, bodyMaterial);
        var armR = Limb("ArmR", figure.Transform, new Vector3(0.22f, 0.66f, 0f), 0.32f, 0.1f, bodyMaterial);

        var symbol = Prims.Node("Stickman_Symbol", head.Transform, new Vector3(0f, 0.17f, 0f));
        symbol.Transform.LocalScale = new Vector3(0.26f);
        var sr = symbol.AddComponent<MeshRenderer>();
        sr.Material = new Material(Color.White) { Unlit = true };
        symbol.SetActive(false);

        var question = Prims.Label("Stickman_Question", figure.Transform, new Vector3(0f, 1.35f, 0f), "?", 0.62f, Prims.Hex("#FFE45C"), Prims.Hex("#2A2140"));
        question.GameObject.SetActive(false);

        var player = figure.AddComponent<AnimationPlayer>();
        var pose = new Pose(figure.Transform, head.Transform, legL, legR, armL, armR);
        player.AddClip("Idle", pose.Idle, IdleStride);
        player.AddClip("Run", pose.Run);
        player.AddClip("Jump", pose.Jump);
        player.AddClip("Sit", pose.Sit);

        root.Layer = LevelController.TappableLayer;
        var hitBox = root.AddComponent<BoxCollider>();
        hitBox.Center = new Vector3(0f, TapBoxHeight / 2f, 0f);
        hitBox.Size = new Vector3(1f, TapBoxHeight, 1f);

        // Small on screen (a large board) the figure is drawn as its picture: a quad instead of its pieces.
        var picture = root.AddComponent<Impostor>();
        picture.Center = new Vector3(0f, PictureHeight / 2f, 0f);
        picture.Size = new Vector3(0.7f, PictureHeight, 0.5f);

        var follower = root.AddComponent<PathFollower>();
        follower.EndReachedDistance = 0.15f;
        root.AddComponent<DestinationSetter>();
        root.AddComponent<ManEntity>();
        return root;
    }

    private static Transform Limb(string name, Transform parent, Vector3 pivot, float length, float thickness, Material material)
    {
        var joint = Prims.Node(name, parent, pivot);
        var r = Prims.Shape("Limb", joint.Transform, PrimitiveType.Capsule, new Vector3(0f, -length / 2f, 0f), new Vector3(thickness, length, thickness), Color.White);
        r.Material = material;
        return joint.Transform;
    }

    /// <summary>The four procedural clips: joint angles as functions of the clip time.</summary>
    private sealed class Pose
    {
        private readonly Transform _figure, _head, _legL, _legR, _armL, _armR;
        private readonly int _phase = Rng.Next(4);

        public Pose(Transform figure, Transform head, Transform legL, Transform legR, Transform armL, Transform armR)
        {
            _figure = figure;
            _head = head;
            _legL = legL;
            _legR = legR;
            _armL = armL;
            _armR = armR;
        }

        private void Set(float lift, float legL, float legR, float armL, float armR, float armSpread, float headNod)
        {
            _figure.LocalPosition = new Vector3(0f, lift, 0f);
            _legL.LocalEulerAngles = new Vector3(legL, 0f, 0f);
            _legR.LocalEulerAngles = new Vector3(legR, 0f, 0f);
            _armL.LocalEulerAngles = new Vector3(armL, 0f, -armSpread);
            _armR.LocalEulerAngles = new Vector3(armR, 0f, armSpread);
            _head.LocalEulerAngles = new Vector3(headNod, 0f, 0f);
        }

        // Idle runs on every figure standing on the board, so after its first pose it only sways the
        // arms, posed on every IdleStride-th frame. The round head stays level: a nod of a few degrees
        // about its own centre showed nowhere but in the small badge above it, and cost a third of the sway.
        public void Idle(float t)
        {
            float b = MathF.Sin(t * 2.2f + _phase);
            if (t <= 0f)
            {
                Set(0f, 0f, 0f, 4f * b, -4f * b, 8f, 0f);
                return;
            }
            _armL.LocalEulerAngles = new Vector3(4f * b, 0f, -8f);
            _armR.LocalEulerAngles = new Vector3(-4f * b, 0f, 8f);
        }

        public void Run(float t)
        {
            float s = MathF.Sin(t * 11f);
            Set(0.05f * MathF.Abs(s), 38f * s, -38f * s, -45f * s, 45f * s, 10f, 6f);
        }

        public void Jump(float t)
        {
            float k = Math.Clamp(t * 5f, 0f, 1f);
            Set(0f, -25f * k, -35f * k, -160f * k, -160f * k, 18f * k, -8f * k);
        }

        public void Sit(float t)
        {
            float swing = 6f * MathF.Sin(t * 3f);
            Set(-0.12f, -85f, -85f, -35f + swing, -35f - swing, 6f, 0f);
        }
    }
}
