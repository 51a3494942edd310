/*
 * Draws one list row from a single int, a zero-based index from which the caption, stars, badge
 * and lock state are all worked out. InitEvent looks up the row's children and must run before
 * DataChange, since the drawing code skips a child that is still null. DataChange redraws the row
 * for its current index, while ShowLabel is also handed to the language manager so that the
 * caption alone can be rebuilt later.
 */
using System.Collections.Immutable;
using System.Globalization;
using Tuvix.Config;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;

namespace Tuvix.UI;

/// <summary>One row of the gallery's long list: a level number, its stars and its difficulty badge.</summary>
public sealed class UIGalleryItem : AItemRenderer<int>
{
    /// <summary>The row template.</summary>
    public static readonly string Template = UIConfig.GetTemplatePath(UIComponentKinds.ItemFolder + nameof(UIGalleryItem));

    /// <summary>Children of the row template this renderer looks up.</summary>
    public static readonly ViewChildren Children = new();
    /// <summary>
    /// Static initialisers run in textual order, so Children must stay declared above the Add calls
    /// that fill it.
    /// </summary>
    private static readonly ViewChild<AText> LabelChild = Children.Add<AText>("Label");
    private static readonly ImmutableArray<ViewChild<Image>> StarChildren = [Children.Add<Image>("Star1"), Children.Add<Image>("Star2"), Children.Add<Image>("Star3")];
    private static readonly ViewChild<Image> BadgeChild = Children.Add<Image>("Badge");
    private static readonly ViewChild<Image> NumberChild = Children.Add<Image>("Number");
    private static readonly ViewChild<Image> CheckChild = Children.Add<Image>("Check");
    private static readonly ViewChild<Image> LockChild = Children.Add<Image>("Lock");

    private static readonly Tuvix.Engine.Core.Color Green = new(0x5D / 255f, 0xBB / 255f, 0x4C / 255f);
    private static readonly Tuvix.Engine.Core.Color Grey = new(0xA9 / 255f, 0xB2 / 255f, 0xC0 / 255f);

    /// <summary>
    /// Indexed by the difficulty DataChange works out, 0 to 2, so the order matters.
    /// </summary>
    private static readonly ImmutableArray<string> Badges = ["badge_normal", "badge_hard", "badge_very_hard"];

    private AText? _label;
    private readonly Image?[] _stars = new Image?[3];
    private Image? _badge;
    private Image? _lock;
    private Image? _number;
    private Image? _check;

    public override void InitEvent()
    {
        _label = LabelChild.In(Transform);
        for (int i = 0; i < 3; i++)
            _stars[i] = StarChildren[i].In(Transform);
        _badge = BadgeChild.In(Transform);
        _lock = LockChild.In(Transform);
        _number = NumberChild.In(Transform);
        _check = CheckChild.In(Transform);
        // The row's caption is made from a table text: it is made again when the language changes.
        if (_label != null)
            LanguageManager.Instance?.RegisterLabelText(_label, ShowLabel);
    }

    private void ShowLabel()
    {
        // Data counts from zero and the caption from one: row 0 shows 1.
        if (_label != null)
            _label.text = string.Format(CultureInfo.InvariantCulture, LanguageManager.GetLanguageTxt(110), Data + 1);
    }

    public override void DataChange()
    {
        int n = Data;
        ShowLabel();
        bool locked = n >= 12;
        // Unlocked rows get their stars from n * 7 % 4: row 1 gives 3 and so 1 star, row 3 gives 1
        // and so 2 stars, rows 0 and 2 give an even result and so 3 stars.
        int stars = locked ? 0 : 3 - (n * 7 % 4 == 3 ? 2 : n * 7 % 4 == 1 ? 1 : 0);
        SpriteAtlas? atlas = SpriteAtlas.Default;
        for (int i = 0; i < 3; i++)
        {
            if (_stars[i] is { } star && atlas != null)
                star.Sprite = atlas.Get(i < stars ? "star" : "star_empty");
        }
        // The test for 9 comes first because such rows also pass n % 5 == 4: row 9 is very hard,
        // row 4 hard, row 5 normal.
        if (_badge != null && atlas != null)
            _badge.Sprite = atlas.Get(Badges[n % 10 == 9 ? 2 : n % 5 == 4 ? 1 : 0]);
        _lock?.GameObject.SetActive(locked);
        _check?.GameObject.SetActive(!locked);
        if (_number != null)
            _number.Color = locked ? Grey : Green;
    }
}
