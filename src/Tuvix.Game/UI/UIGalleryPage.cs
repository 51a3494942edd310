namespace Tuvix.UI;

/// <summary>A page that shows every control, effect and a long virtual list, for looking at the toolkit.</summary>
public sealed class UIGalleryPage : UIBase
{
    public static readonly IReadOnlyDictionary<string, Type> Children = new Dictionary<string, Type>();
}
