namespace Tuvix.Engine.UI;

/// <summary>How a screen capture is blurred: pass size, iterations (each wider by spread), and the down-sampling factor.</summary>
public readonly record struct BlurSettings(float Size = 1f, int Iterations = 4, float Spread = 1f, int DownSample = 4);
