using Tuvix.Engine.Core;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>One line of the log viewer, coloured by its level.</summary>
public sealed class UILogItem : AItemRenderer<LogLine>
{
    /// <summary>The line template.</summary>
    public static readonly string Template = UIConfig.GetTemplatePath(UIComponentKinds.ItemFolder + nameof(UILogItem));

    /// <summary>Children of the line template this renderer looks up.</summary>
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AText> LabelChild = Children.Add<AText>("Label");

    public static readonly Color InfoColor = Color.FromBytes(0xF3, 0xF6, 0xFB);
    public static readonly Color WarningColor = Color.FromBytes(0xFF, 0xD2, 0x3F);
    public static readonly Color ErrorColor = Color.FromBytes(0xFF, 0x7A, 0x70);

    private AText? _label;

    public override void InitEvent()
    {
        _label = LabelChild.In(Transform);
        // A tap shows the whole line (a long one is cut on its row).
        GetComponent<AButton>()?.SetClickCallback(() =>
        {
            if (Data is { } line) GetComponentInParent<Reporter>()?.ShowLine(line);
        });
    }

    /// <summary>
    /// Levels other than Error and Warning fall through to InfoColor.
    /// </summary>
    public static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Error => ErrorColor,
        LogLevel.Warning => WarningColor,
        _ => InfoColor,
    };

    public override void DataChange()
    {
        // Without a label or a bound entry the row is left as it was.
        if (_label == null || Data is not { } line) return;
        // One row per line: the first line of a multi-line message.
        string text = line.Text ?? "";
        // For "failed\nat x" the break is at index 6 and the row reads "failed ..."; text without
        // a break is shown whole.
        int nl = text.IndexOf('\n', StringComparison.Ordinal);
        _label.text = nl < 0 ? text : text[..nl] + " ...";
        _label.Color = ColorOf(line.Level);
    }
}
