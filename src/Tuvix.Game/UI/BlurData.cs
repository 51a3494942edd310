namespace Tuvix.UI;

/// <summary>Settings of one blurred screen capture.</summary>
public sealed class BlurData
{
    public float blur_size = 1f;
    public int blur_iteration = 4;
    public int blur_down_sample = 4;
    public float blur_spread = 1f;
}
