/*
 * Immutable touch values; Input.EndFrame ages Began and Moved to Stationary.
 */
using System.Numerics;

namespace Tuvix.Engine.Devices;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
