/*
 * Turns a fixed list of colour rows into the CarAndPersonColor entries that carry each colour
 * type's materials, text colours and symbol. Build walks the rows in order, parses each hex value
 * and derives darker and lighter variants from it. Every call returns a new list with new
 * materials, so callers share nothing through this class.
 */
using System.Collections.Immutable;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Scene;

namespace Tuvix.Content;

/// <summary>
/// The shipped colour table: one row per <see cref="ColorType"/>, None included (an empty slot's look).
/// Eight colours far apart in hue and lightness, each with its own symbol.
/// </summary>
public static class ColorTable
{
    /// <summary>
    /// DarkSymbol chooses a near-black symbol over a white one; the lighter colours, such as 黄 and
    /// 浅蓝, set it to keep the symbol readable.
    /// </summary>
    private static readonly ImmutableArray<(ColorType Type, string Hex, ColorSymbol Symbol, bool DarkSymbol)> Rows =
    [
        (ColorType.None, "#C9CED6", ColorSymbol.None, true),
        (ColorType.红, "#E0312B", ColorSymbol.Circle, false),
        (ColorType.橙, "#FF8A00", ColorSymbol.Square, true),
        (ColorType.黄, "#FFE030", ColorSymbol.Triangle, true),
        (ColorType.绿, "#2FA84F", ColorSymbol.Star, false),
        (ColorType.蓝, "#1F4FD8", ColorSymbol.Diamond, false),
        (ColorType.粉, "#FF7EC8", ColorSymbol.Heart, true),
        (ColorType.紫, "#7B2FBE", ColorSymbol.Cross, false),
        (ColorType.浅蓝, "#5FD3F5", ColorSymbol.Ring, true),
    ];

    public static List<CarAndPersonColor> Build()
    {
        var list = new List<CarAndPersonColor>(Rows.Length);
        foreach (var (type, hex, symbol, dark) in Rows)
        {
            Color.TryParseHex(hex, out var c);
            // On a 0–255 scale, the green channel of 红 (49) becomes about 35 in deep, 121 in light
            // and 173 in pale.
            var deep = Shade(c, 0.72f);
            var light = Color.Lerp(c, Color.White, 0.35f);
            var pale = Color.Lerp(c, Color.White, 0.6f);
            // None takes fixed greys for 等待区材质2 and the text outline instead of its own colour and
            // deep shade.
            list.Add(new CarAndPersonColor
            {
                ColorType = type,
                Color = c,
                人不可以移动的材质 = new Material(c),
                人可以移动的材质 = new Material(light),
                汽车材质1 = new Material(c),
                汽车材质2 = new Material(deep),
                汽车材质3 = new Material(light),
                等待区材质1 = new Material(pale),
                等待区材质2 = new Material(type == ColorType.None ? new Color(0.55f, 0.58f, 0.63f) : c),
                等待区字体色值 = Color.White,
                等待区字体外描边色值 = type == ColorType.None ? new Color(0.25f, 0.27f, 0.3f) : deep,
                等待区字体外描边材质球 = null,
                Symbol = symbol,
                SymbolColor = dark ? new Color(0.12f, 0.12f, 0.16f) : Color.White,
            });
        }
        return list;
    }

    /// <summary>
    /// Scales only the colour channels; alpha is kept, so a darker shade does not turn transparent.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
