using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Devices;

/// <summary>Size of the drawing surface in pixels and its safe area, set by the host.</summary>
public static class Screen
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public int Width = DefaultWidth;
        public int Height = DefaultHeight;
        public (float X, float Y, float Width, float Height) SafeArea = (0, 0, DefaultWidth, DefaultHeight);
    }

    private static State S => WorldState.Current.Get<State>();

    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;

    public static int Width { get => S.Width; private set => S.Width = value; }

    public static int Height { get => S.Height; private set => S.Height = value; }

    /// <summary>Safe area (x, y from the bottom-left, width, height).</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get => S.SafeArea; private set => S.SafeArea = value; }

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = (0, 0, Width, Height);
    }

    public static void SetSafeArea(float x, float y, float w, float h) => SafeArea = (x, y, w, h);
}
