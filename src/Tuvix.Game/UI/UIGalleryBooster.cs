using System.Globalization;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;

namespace Tuvix.UI;

/// <summary>One booster of the gallery's pooled list: its picture, how many are left and its red dot.</summary>
public sealed class UIGalleryBooster : AItemRenderer<UIGalleryBooster.Entry>
{
    /// <summary>What one booster shows.</summary>
    public sealed record Entry(string Icon, int Count, int DotId);

    /// <summary>The booster template.</summary>
    public static readonly string Template = UIConfig.GetTemplatePath(UIComponentKinds.ItemFolder + nameof(UIGalleryBooster));

    /// <summary>Children of the booster template this renderer looks up.</summary>
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<Image> IconChild = Children.Add<Image>("Icon");
    private static readonly ViewChild<Text> NumberChild = Children.Add<Text>("Number");
    private static readonly ViewChild<ARedDot> DotChild = Children.Add<ARedDot>("Dot");

    private Image? _icon;
    private Text? _number;
    private ARedDot? _dot;

    public override void InitEvent()
    {
        _icon = IconChild.In(Transform);
        _number = NumberChild.In(Transform);
        _dot = DotChild.In(Transform);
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
