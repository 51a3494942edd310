/*
 * Assembles a figure from capsules and spheres and gives it clips that are plain functions of
 * time. Build creates a root, a Body below it and four limb pivots, which the clip lambdas capture
 * and pose. The clips move only the body and the limbs, leaving the root free for whoever walks
 * the figure about. Each clip sets all four limb rotations and the body position, so no pose is
 * left over from the clip before; a new clip should do the same.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;

namespace Tuvix.App.Showcase;

/// <summary>Builds a stickman from primitives with procedural clips "idle", "run" and "jump".</summary>
internal static class Stickman
{
    public static GameObject Build(string name, Color color, Transform parent)
    {
        var root = new GameObject(name, parent);
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalScale = new Vector3(1f);

        var dark = Color.Lerp(color, Color.Black, 0.25f);
        Part("Torso", body.Transform, PrimitiveType.Capsule, color, new Vector3(0, 0.56f, 0), new Vector3(0.34f, 0.44f, 0.3f));
        var head = Part("Head", body.Transform, PrimitiveType.Sphere, color, new Vector3(0, 0.92f, 0), new Vector3(0.3f));
        // The eyes inherit the head's scale of 0.3, so the offset of 0.42 is 0.126 in body units.
        // They make +Z the front of the figure.
        Part("EyeL", head.Transform, PrimitiveType.Sphere, Color.Black, new Vector3(-0.17f, 0.08f, 0.42f), new Vector3(0.16f));
        Part("EyeR", head.Transform, PrimitiveType.Sphere, Color.Black, new Vector3(0.17f, 0.08f, 0.42f), new Vector3(0.16f));

        // The hip is at 0.38 and the leg is 0.36 long, so the foot ends 0.02 above the root's
        // origin.
        var legL = Limb("LegL", body.Transform, new Vector3(-0.07f, 0.38f, 0), 0.36f, 0.1f, dark);
        var legR = Limb("LegR", body.Transform, new Vector3(0.07f, 0.38f, 0), 0.36f, 0.1f, dark);
        var armL = Limb("ArmL", body.Transform, new Vector3(-0.14f, 0.72f, 0), 0.32f, 0.08f, color);
        var armR = Limb("ArmR", body.Transform, new Vector3(0.14f, 0.72f, 0), 0.32f, 0.08f, color);

        var anim = root.AddComponent<AnimationPlayer>();
        anim.AddClip("idle", t =>
        {
            // Swings by 2 degrees either way, so the arms stand between 6 and 10 degrees out from
            // the body, mirrored by sign.
            var breathe = MathF.Sin(t * 3f) * 2f;
            legL.LocalRotation = Quaternion.Identity;
            legR.LocalRotation = Quaternion.Identity;
            armL.LocalRotation = Mathx.Euler(0, 0, -8f - breathe);
            armR.LocalRotation = Mathx.Euler(0, 0, 8f + breathe);
            body.Transform.LocalPosition = new Vector3(0, MathF.Abs(MathF.Sin(t * 3f)) * 0.01f, 0);
        });
        anim.AddClip("run", t =>
        {
            // Up to 38 degrees either way. Each arm moves with the opposite leg, and the absolute
            // value in the body's height gives two bobs per cycle, one for each step.
            var swing = MathF.Sin(t * 14f) * 38f;
            legL.LocalRotation = Mathx.Euler(swing, 0, 0);
            legR.LocalRotation = Mathx.Euler(-swing, 0, 0);
            armL.LocalRotation = Mathx.Euler(-swing, 0, -10f);
            armR.LocalRotation = Mathx.Euler(swing, 0, 10f);
            body.Transform.LocalPosition = new Vector3(0, MathF.Abs(MathF.Sin(t * 14f)) * 0.05f, 0);
        });
        anim.AddClip("jump", t =>
        {
            // Rises from 0 to 1 in a sixth of a second and then holds, so the pose stays until
            // another clip is played. At t = 0.1 it is 0.6, which puts the arms at 90 degrees.
            var lift = Math.Clamp(t * 6f, 0f, 1f);
            legL.LocalRotation = Mathx.Euler(-25f * lift, 0, -8f * lift);
            legR.LocalRotation = Mathx.Euler(-25f * lift, 0, 8f * lift);
            armL.LocalRotation = Mathx.Euler(0, 0, -150f * lift);
            armR.LocalRotation = Mathx.Euler(0, 0, 150f * lift);
            body.Transform.LocalPosition = Vector3.Zero;
        });
        anim.Play("idle");
        return root;
    }

    private static GameObject Part(string name, Transform parent, PrimitiveType type, Color color, Vector3 position, Vector3 scale) =>
        ShowcaseScene.Box(name, parent, position, scale, color, type).GameObject;

    /// <summary>A limb hanging from a pivot, so rotating the pivot swings it.</summary>
    private static Transform Limb(string name, Transform parent, Vector3 pivot, float length, float thickness, Color color)
    {
        var p = new GameObject(name, parent);
        p.Transform.LocalPosition = pivot;
        // The mesh is centred half its length below the pivot, so its upper end sits at the joint:
        // a length of 0.36 gives an offset of -0.18.
        Part("Mesh", p.Transform, PrimitiveType.Capsule, color, new Vector3(0, -length * 0.5f, 0), new Vector3(thickness * 2f, length, thickness * 2f));
        return p.Transform;
    }
}
