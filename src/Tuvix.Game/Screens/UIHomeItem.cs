using System.Globalization;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>One upcoming level on the home screen: its number, its difficulty badge and a lock.</summary>
public sealed class UIHomeItem : Behaviour
{
    /// <summary>What the item looks up below its node.</summary>
    public static readonly ViewChildren Children = new();
    private static readonly ViewPath<RectTransform> LockPath = Children.AddPath<RectTransform>("Lock");
    private static readonly ViewPath<Image> IconPath = Children.AddPath<Image>("Icon");
    private static readonly ViewPath<Text> LevelIdPath = Children.AddPath<Text>("LevelId");

    public GameObject? Lock;
    public Image? Icon;

    /// <summary>Badge pictures by difficulty (index 0 unused: difficulties start at 1), as atlas sprite names.</summary>
    public List<string> Icons = new();

    /// <summary>Outline colours of the number by difficulty, as "#RRGGBB".</summary>
    public List<string> Outlines = new();

    public Text? LevelId;
    public DynamicOutline? DynamicOutline;

    protected override void Awake()
    {
        Lock ??= LockPath.ObjectIn(Transform);
        Icon ??= IconPath.In(Transform);
        LevelId ??= LevelIdPath.In(Transform);
        DynamicOutline ??= LevelId?.GameObject.GetComponent<DynamicOutline>();
    }

    public void SetData(int LevelNandu, bool IsLock, int LevelID)
    {
        if (Icon != null && LevelNandu >= 0 && LevelNandu < Icons.Count && SpriteAtlas.Default?.Get(Icons[LevelNandu]) is { } badge)
            Icon.Sprite = badge;
        Lock?.SetActive(IsLock);
        if (LevelNandu >= 0 && LevelNandu < Outlines.Count)
        {
            if (DynamicOutline != null)
                DynamicOutline.SetOutlineColorHex(Outlines[LevelNandu]);
            else if (LevelId != null && Tuvix.Engine.Core.Color.TryParseHex(Outlines[LevelNandu], out var colour))
                LevelId.OutlineColor = colour;
        }
        if (LevelId != null)
            LevelId.Value = LevelID.ToString(CultureInfo.InvariantCulture);
    }
}
