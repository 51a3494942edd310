/*
 * Gives Transform one getter and one setter per axis, for the world and the local position. A
 * setter reads the current vector, replaces one component in a copy and assigns the whole copy
 * back, so the other two axes are written again with the values just read.
 */
using System.Numerics;
using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>Reading and replacing single components of a transform's world or local position.</summary>
public static class TransformExtension
{
    public static float GetPosX(this Transform t) => t.Position.X;
    public static float GetPosY(this Transform t) => t.Position.Y;
    public static float GetPosZ(this Transform t) => t.Position.Z;

    public static void SetPosX(this Transform t, float x) => t.Position = t.Position with { X = x };
    public static void SetPosY(this Transform t, float y) => t.Position = t.Position with { Y = y };
    public static void SetPosZ(this Transform t, float z) => t.Position = t.Position with { Z = z };

    public static float GetLocalPosX(this Transform t) => t.LocalPosition.X;
    public static float GetLocalPosY(this Transform t) => t.LocalPosition.Y;
    public static float GetLocalPosZ(this Transform t) => t.LocalPosition.Z;

    /// <summary>
    /// Works on the local vector: from (1, 2, 3), an x of 5 writes (5, 2, 3).
    /// </summary>
    public static void SetLocalPosX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
    public static void SetLocalPosY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
    public static void SetLocalPosZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };
}
