/*
 * Turns five outline fields into a TextEffect and puts it on the text component of the same
 * object. The setters change a field and call UpdateOutline, which looks the settings up in the
 * cache, builds an effect only on a miss, and passes it to Apply. A field written directly shows
 * only after UpdateOutline runs or the component is enabled again. FindText and Apply form a pair
 * that a subclass overrides together to serve another kind of label.
 */
using System.Globalization;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>Outline settings of the screen text label on the same object, applied through a cached text effect per setting.</summary>
public class DynamicOutline : Behaviour, IUIFx
{
    public bool enableOutline = true;
    public Color outlineColor = new(0, 0, 0, 1);
    public float outlineWidth = 0.2f;
    public float faceDilate = 0.1f;
    public float outlineSoftness = 0.1f;
    /// <summary>
    /// Holds one entry per distinct combination of settings used by this component, and is emptied
    /// only on destruction, so a continuously animated value adds an entry per step.
    /// </summary>
    public readonly Dictionary<string, TextEffect> materialCache = new(StringComparer.Ordinal);

    public string CurrentMaterialID { get; private set; } = "";

    // Runs at creation (when the object is active) and each time it is shown again.
    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (!FindText())
        {
            LogManager.LogError($"DynamicOutline: no text component on '{Name}'");
            return;
        }
        UpdateOutline();
    }

    protected virtual bool FindText() => GetComponent<Text>() != null;

    protected virtual void Apply(TextEffect effect)
    {
        if (GetComponent<Text>() is { } text)
            text.TextEffect = effect;
    }

    public void UpdateOutline()
    {
        // Quiet exit, unlike Refresh, so setters may run on an object without a text; the field
        // keeps its new value.
        if (!FindText())
            return;
        // Every setting that shapes the effect must be in the key, or two different settings would
        // share one cached effect. The invariant culture keeps the numbers alike on all systems.
        string key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}_{4}",
            enableOutline ? "ON" : "OFF", outlineColor, outlineWidth, faceDilate, outlineSoftness);
        if (!materialCache.TryGetValue(key, out TextEffect effect))
        {
            effect = enableOutline
                ? new TextEffect(outlineColor, outlineWidth, faceDilate, outlineSoftness)
                : new TextEffect(outlineColor, 0f, 0f, 0f);
            materialCache[key] = effect;
        }
        CurrentMaterialID = key;
        Apply(effect);
    }

    /// <summary>Sets the outline colour from "#RRGGBB" or "#RRGGBBAA"; false (with a warning) when it is not one.</summary>
    public bool SetOutlineColorHex(string text)
    {
        if (!TryParseHtml(text, out Color c))
        {
            LogManager.LogWarning("无效的十六进制颜色: " + text);
            return false;
        }
        outlineColor = c;
        UpdateOutline();
        return true;
    }

    public void SetOutlineGray(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        // Alpha is kept, so a translucent outline stays translucent.
        outlineColor = new Color(v, v, v, outlineColor.A);
        UpdateOutline();
    }

    public void EnableOutline()
    {
        enableOutline = true;
        UpdateOutline();
    }

    public void DisableOutline()
    {
        enableOutline = false;
        UpdateOutline();
    }

    public void SetEffectMode(UIFxMode mode)
    {
        if (mode == UIFxMode.None) DisableOutline();
        else EnableOutline();
    }

    internal static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Six digits carry no alpha, so they move up a byte and get full opacity: "#FF8000"
        // becomes 0xFF8000FF, giving 1, 0.502, 0, 1.
        if (text.Length == 7)
            v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    protected override void OnDestroy() => materialCache.Clear();
}
