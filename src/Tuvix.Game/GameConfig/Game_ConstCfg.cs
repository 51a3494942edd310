namespace GameConfig;

/// <summary>Tuning constants; startup looks up row 1.</summary>
public sealed class Game_ConstCfg : IConfig
{
    public int[] spareSlot_info = [];
    public float[] rotate_info = [];
    public float[] scale_info = [];
    public float[] hingeJoint_info = [];
}
