using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Screens;

/// <summary>The look of the level badge for one difficulty.</summary>
public struct LevelInfoTextData
{
    public string sprite;
    public Color texColor;
    public Color outlineColor;

    public LevelInfoTextData(string sprite, Color texColor, Color outlineColor)
    {
        this.sprite = sprite;
        this.texColor = texColor;
        this.outlineColor = outlineColor;
    }
}

/// <summary>The level badge's looks, indexed by the level's difficulty.</summary>
public sealed class UILevelInfo : Behaviour
{
    public List<LevelInfoTextData> levelInfoTextDataList =
    [
        new("badge_normal", Color.FromBytes(0xFF, 0xFF, 0xFF), Color.FromBytes(0x2E, 0x7D, 0x32)),
        new("badge_normal", Color.FromBytes(0xFF, 0xFF, 0xFF), Color.FromBytes(0x2E, 0x7D, 0x32)),
        new("badge_hard", Color.FromBytes(0xFF, 0xFF, 0xFF), Color.FromBytes(0xC2, 0x65, 0x12)),
        new("badge_very_hard", Color.FromBytes(0xFF, 0xFF, 0xFF), Color.FromBytes(0xA3, 0x2C, 0x24)),
    ];

    /// <summary>The entry of difficulty <paramref name="d"/>; the nearest one for a value outside the list.</summary>
    public LevelInfoTextData Get(int d) => levelInfoTextDataList[Math.Clamp(d, 0, levelInfoTextDataList.Count - 1)];
}
