namespace Tuvix.Engine.Devices;

/// <summary>Size of the drawing surface in pixels and its safe area, set by the host.</summary>
public static class Screen
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Safe area (x, y from the bottom-left, width, height).</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get; private set; } = (0, 0, DefaultWidth, DefaultHeight);

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = (0, 0, Width, Height);
    }

    public static void SetSafeArea(float x, float y, float w, float h) => SafeArea = (x, y, w, h);

    internal static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}
