/*
 * Maps the "type" names used in templates to code that adds a component to a GameObject and fills
 * it from JSON settings. Register wraps an applier in a delegate that adds the component first and
 * then runs the applier on it; Find returns that delegate by name. The static constructor
 * registers the built-in kinds, and the public Apply methods can be called from other appliers, as
 * ApplyToggle calls ApplySelectable. Links to other nodes go through Reference callbacks, which
 * check the target's component where one of a certain type is needed. The table is static, so it
 * does not belong to any world.
 */
using System.Collections.Concurrent;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI.Templates;

/// <summary>
/// The component kinds a template may name, each with how its settings apply. The toolkit's own
/// kinds are built in; the game registers its own ("AButton", "AText", ...) with
/// <see cref="Register{T}(Action{T, TemplateSettings})"/> under their class names, usually reusing the built-in appliers of the class it extends
/// (<see cref="ApplyButton"/>, <see cref="ApplyText"/>, ...). Registrations survive world resets.
/// </summary>
public static class TemplateComponents
{
    // The kinds are code, registered for the whole process.
    private static readonly ConcurrentDictionary<string, Action<GameObject, TemplateSettings>> Kinds = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs before the first use of a static member of this class, so a Register call from outside
    /// comes after the built-in ones and can replace them.
    /// </summary>
    static TemplateComponents()
    {
        Register<Image>(ApplyImage);
        Register<Text>(ApplyText);
        Register<Button>(ApplyButton);
        Register<Toggle>(ApplyToggle);
        Register<ToggleGroup>(static (g, s) => g.AllowSwitchOff = s.Bool("allowSwitchOff", false));
        Register<CanvasGroup>(ApplyCanvasGroup);
        // A null applier means the kind has no settings to read: adding the component is all that
        // happens.
        Register<RectMask>(null);
        Register<Mask>(static (m, s) => m.ShowMaskGraphic = s.Bool("showMaskGraphic", true));
        Register<HorizontalLayoutGroup>(ApplyLinearLayout);
        Register<VerticalLayoutGroup>(ApplyLinearLayout);
        Register<GridLayoutGroup>(ApplyGridLayout);
        Register<ContentSizeFitter>(static (f, s) =>
        {
            f.HorizontalFit = s.Enum("horizontalFit", FitMode.Unconstrained);
            f.VerticalFit = s.Enum("verticalFit", FitMode.Unconstrained);
        });
        Register<LayoutIgnore>(null);
        Register<LayoutElement>(static (e, s) =>
        {
            // Both sizes are written even when their keys are missing, in which case they become
            // -1.
            e.PreferredWidth = s.Float("preferredWidth", -1f);
            e.PreferredHeight = s.Float("preferredHeight", -1f);
        });
        Register<ScrollRect>(ApplyScrollRect);
        Register<Scrollbar>(ApplyScrollbar);
        Register<InputField>(ApplyInputField);
    }

    /// <summary>Adds or replaces the kind named as the component's class (a template's "type").</summary>
    public static void Register<T>(Action<T, TemplateSettings>? apply) where T : Component, new() => Register(typeof(T).Name, apply);

    /// <summary>Adds or replaces a kind: the component is added to the node, then <paramref name="apply"/> reads its settings.</summary>
    public static void Register<T>(string kind, Action<T, TemplateSettings>? apply) where T : Component, new()
    {
        // An empty kind could not be named by a template, because the parser rejects an empty
        // "type".
        ArgumentException.ThrowIfNullOrEmpty(kind);
        // The indexer replaces an existing entry without an error, so the last registration of a
        // kind wins. The delegate captures T, which lets kinds of different component types share
        // one table.
        Kinds[kind] = (go, s) =>
        {
            var c = go.AddComponent<T>();
            apply?.Invoke(c, s);
        };
    }

    public static bool IsRegistered(string kind) => Kinds.ContainsKey(kind);

    /// <summary>
    /// Copies the keys, so kinds registered later do not appear in a collection already handed out.
    /// </summary>
    public static IReadOnlyCollection<string> RegisteredKinds => [.. Kinds.Keys];

    /// <summary>
    /// Returns null for an unknown kind; reporting it is left to the caller.
    /// </summary>
    internal static Action<GameObject, TemplateSettings>? Find(string kind) => Kinds.GetValueOrDefault(kind);

    /// <summary>
    /// Shared by images and texts. Colour and raycast target fall back to the component's current
    /// values, so defaults set by a derived class survive a missing key; OutsideMask falls back to
    /// false instead.
    /// </summary>
    private static void ApplyGraphic(Graphic g, TemplateSettings s)
    {
        g.Color = s.Color("color", g.Color);
        g.RaycastTarget = s.Bool("raycastTarget", g.RaycastTarget);
        g.OutsideMask = s.Bool("outsideMask", false);
    }

    public static void ApplyImage(Image i, TemplateSettings s)
    {
        ApplyGraphic(i, s);
        // Must come before the image type, whose default depends on this sprite's border.
        i.Sprite = s.Sprite("sprite");
        // An explicit "imageType" wins. Otherwise a sprite with border [4,4,4,4] gives Sliced, and
        // one with zero borders, or no sprite at all, gives Simple.
        i.Type = s.Enum("imageType", i.Sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple);
        i.FillMethod = s.Enum("fillMethod", FillMethod.Radial360);
        i.FillAmount = s.Float("fillAmount", 1f);
        i.FillOrigin = s.Int("fillOrigin", 0);
        i.FillClockwise = s.Bool("fillClockwise", true);
        i.PreserveAspect = s.Bool("preserveAspect", false);
        i.FillCenter = s.Bool("fillCenter", true);
        i.BorderScale = s.Float("borderScale", 1f);
        var grid = s.Vector2("grid", System.Numerics.Vector2.One);
        // A grid of [1, 1] is the default and skips the call. The casts cut off fractions, so
        // [2.9, 3] becomes 2 by 3.
        if (grid != System.Numerics.Vector2.One) i.SetGrid((int)grid.X, (int)grid.Y);
        // Done last, when the sprite, type and grid are already in place.
        if (s.Bool("nativeSize", false)) i.SetNativeSize();
    }

    public static void ApplyText(Text t, TemplateSettings s)
    {
        ApplyGraphic(t, s);
        // Without a font in the context the text keeps the one it has.
        if (s.Context.Font != null) t.Font = s.Context.Font;
        t.FontSize = s.Float("fontSize", t.FontSize);
        t.Alignment = s.Enum("alignment", TextAnchor.MiddleCenter);
        t.HorizontalOverflow = s.Enum("wrap", HorizontalWrap.Wrap);
        t.VerticalOverflow = s.Enum("verticalOverflow", VerticalOverflow.Overflow);
        t.LineSpacing = s.Float("lineSpacing", 1f);
        // Used by both outline forms below: the width in TextEffect and the width in pixels.
        var outline = s.Color("outlineColor", Color.Black);
        t.TextEffect = new TextEffect(outline, s.Float("outlineWidth", 0f), s.Float("faceDilate", 0f), s.Float("outlineSoftness", 0f));
        var px = s.Float("outlinePixels", 0f);
        // Runs after TextEffect is assigned, so a positive pixel width is applied on top of it.
        // Zero, the default, and negative values leave the effect as set above.
        if (px > 0) t.SetOutlinePixels(outline, px);
        // A missing text becomes an empty string, not null.
        t.Value = s.Text() ?? "";
    }

    /// <summary>
    /// The common part of buttons, toggles, scrollbars and input fields, which call it before
    /// reading their own settings. Missing colours keep the component's own values.
    /// </summary>
    public static void ApplySelectable(Selectable b, TemplateSettings s)
    {
        b.Interactable = s.Bool("interactable", true);
        b.Transition = s.Enum("transition", SelectableTransition.ColorTint);
        b.NormalColor = s.Color("normalColor", b.NormalColor);
        b.HighlightedColor = s.Color("highlightedColor", b.HighlightedColor);
        b.PressedColor = s.Color("pressedColor", b.PressedColor);
        b.DisabledColor = s.Color("disabledColor", b.DisabledColor);
        // Setting TargetGraphic retints at once, by which point the colours above are in place.
        // Until it is set, Selectable looks for a graphic on its own object.
        s.Reference("targetGraphic", go => b.TargetGraphic = go.GetComponent<Graphic>() ?? throw s.Error($"targetGraphic '{go.Name}' has no graphic."));
    }

    public static void ApplyButton(Button b, TemplateSettings s) => ApplySelectable(b, s);

    public static void ApplyToggle(Toggle t, TemplateSettings s)
    {
        ApplySelectable(t, s);
        var on = s.Bool("isOn", false);
        // The starting state goes in through the WithoutNotify setter, since it is not a change
        // made by the user.
        t.SetIsOnWithoutNotify(on);
        s.Reference("graphic", go => t.Graphic = go.GetComponent<Graphic>() ?? throw s.Error($"graphic '{go.Name}' has no graphic."));
        s.Reference("group", go => t.Group = go.GetComponent<ToggleGroup>() ?? throw s.Error($"group '{go.Name}' has no ToggleGroup."));
    }

    public static void ApplyCanvasGroup(CanvasGroup g, TemplateSettings s)
    {
        g.Alpha = s.Float("alpha", 1f);
        g.Interactable = s.Bool("interactable", true);
        g.BlocksRaycasts = s.Bool("blocksRaycasts", true);
        g.IgnoreParentGroups = s.Bool("ignoreParentGroups", false);
    }

    /// <summary>
    /// Serves both the horizontal and the vertical group through their common base type, so a
    /// setting added here affects both kinds.
    /// </summary>
    public static void ApplyLinearLayout(LinearLayoutGroup g, TemplateSettings s)
    {
        g.Padding = s.Padding("padding");
        g.Spacing = s.Float("spacing", 0f);
        g.ChildAlignment = s.Enum("childAlignment", TextAnchor.UpperLeft);
        g.ChildControlWidth = s.Bool("childControlWidth", false);
        g.ChildControlHeight = s.Bool("childControlHeight", false);
        g.ChildForceExpandWidth = s.Bool("childForceExpandWidth", false);
        g.ChildForceExpandHeight = s.Bool("childForceExpandHeight", false);
        g.ReverseArrangement = s.Bool("reverseArrangement", false);
    }

    public static void ApplyGridLayout(GridLayoutGroup g, TemplateSettings s)
    {
        g.Padding = s.Padding("padding");
        g.CellSize = s.Vector2("cellSize", g.CellSize);
        g.Spacing = s.Vector2("spacing", System.Numerics.Vector2.Zero);
        g.StartAxis = s.Enum("startAxis", GridAxis.Horizontal);
        g.Constraint = s.Enum("constraint", GridConstraint.Flexible);
        // Written for each constraint, including Flexible, with 2 when the key is missing.
        g.ConstraintCount = s.Int("constraintCount", 2);
        g.ChildAlignment = s.Enum("childAlignment", TextAnchor.UpperLeft);
    }

    public static void ApplyScrollRect(ScrollRect r, TemplateSettings s)
    {
        r.Horizontal = s.Bool("horizontal", false);
        // With neither direction key given, the view scrolls vertically only.
        r.Vertical = s.Bool("vertical", true);
        r.MovementType = s.Enum("movementType", ScrollMovement.Elastic);
        r.Elasticity = s.Float("elasticity", 0.1f);
        r.Inertia = s.Bool("inertia", true);
        r.DecelerationRate = s.Float("decelerationRate", 0.135f);
        r.ScrollSensitivity = s.Float("scrollSensitivity", 30f);
        s.Reference("content", go => r.Content = go.GetComponent<RectTransform>());
        s.Reference("viewport", go => r.Viewport = go.GetComponent<RectTransform>());
        // A target without a Scrollbar raises a template error naming that object, rather than
        // leaving the property null.
        s.Reference("horizontalScrollbar", go => r.HorizontalScrollbar = go.GetComponent<Scrollbar>() ?? throw s.Error($"'{go.Name}' has no Scrollbar."));
        s.Reference("verticalScrollbar", go => r.VerticalScrollbar = go.GetComponent<Scrollbar>() ?? throw s.Error($"'{go.Name}' has no Scrollbar."));
    }

    public static void ApplyScrollbar(Scrollbar b, TemplateSettings s)
    {
        ApplySelectable(b, s);
        b.Direction = s.Enum("direction", ScrollbarDirection.BottomToTop);
        b.Size = s.Float("size", 0.2f);
        b.NumberOfSteps = s.Int("numberOfSteps", 0);
        // Size and step count are assigned before the value, which is set without notifying.
        b.SetValueWithoutNotify(s.Float("value", 0f));
        s.Reference("handle", go => b.Handle = go.GetComponent<RectTransform>());
    }

    public static void ApplyInputField(InputField f, TemplateSettings s)
    {
        ApplySelectable(f, s);
        f.ContentType = s.Enum("contentType", InputContentType.Standard);
        f.CharacterLimit = s.Int("characterLimit", 0);
        f.CaretColor = s.Color("caretColor", f.CaretColor);
        // Null means the template gives no text, and then the field's text is left alone; an empty
        // string is still applied.
        var text = s.Text();
        s.Reference("textComponent", go => f.TextComponent = go.GetComponent<Text>() ?? throw s.Error($"textComponent '{go.Name}' has no Text."));
        s.Reference("placeholder", go => f.Placeholder = go.GetComponent<Graphic>() ?? throw s.Error($"placeholder '{go.Name}' has no graphic."));
        // Passed to AfterBuild because the field's TextComponent comes from a Reference callback
        // and may not be linked yet at this point.
        if (text != null) s.AfterBuild(() => f.SetTextWithoutNotify(text));
    }
}
