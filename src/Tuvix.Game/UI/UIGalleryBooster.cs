/*
 * Fills a pooled booster cell from its current Entry. InitEvent looks up the three child
 * components once and DataChange copies the entry's values into them, so InitEvent has to run
 * first. A child missing from the template leaves its field null and is skipped.
 */
using System.Globalization;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>One booster of the gallery's pooled list: its picture, how many are left and its red dot.</summary>
public sealed class UIGalleryBooster : AItemRenderer<UIGalleryBooster.Entry>
{
    /// <summary>What one booster shows.</summary>
    public sealed record Entry(string Icon, int Count, int DotId);

    public static readonly IReadOnlyDictionary<string, Type> Children = new Dictionary<string, Type>
    {
        ["Icon"] = typeof(Image),
        ["Number"] = typeof(Text),
        ["Dot"] = typeof(ARedDot),
    };

    private Image? _icon;
    private Text? _number;
    private ARedDot? _dot;

    public override void InitEvent()
    {
        _icon = Transform.FindDeep("Icon")?.GameObject.GetComponent<Image>();
        _number = Transform.FindDeep("Number")?.GameObject.GetComponent<Text>();
        _dot = Transform.FindDeep("Dot")?.GameObject.GetComponent<ARedDot>();
    }

    public override void DataChange()
    {
        if (Data == null)
            return;
        // The picture is replaced only when the atlas returns a sprite; otherwise the cell keeps
        // the one it showed before.
        if (_icon != null && SpriteAtlas.Default?.Get(Data.Icon) is { } sprite)
            _icon.Sprite = sprite;
        if (_number != null)
            _number.Value = Data.Count.ToString(CultureInfo.InvariantCulture);
        if (_dot != null)
            _dot.RedDotId = Data.DotId;
    }
}
