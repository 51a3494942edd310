using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;

namespace Tuvix.Scene;

/// <summary>One row of the colour table shared by people, buses and waiting slots.</summary>
public struct CarAndPersonColor
{
    public ColorType ColorType;

    /// <summary>Tint of a painted cell.</summary>
    public Color Color;

    public Material? 人不可以移动的材质;
    public Material? 人可以移动的材质;
    public Material? 汽车材质1;
    public Material? 汽车材质2;
    public Material? 汽车材质3;
    public Material? 等待区材质1;
    public Material? 等待区材质2;
    public Color 等待区字体色值;
    public Color 等待区字体外描边色值;
    public Material? 等待区字体外描边材质球;

    /// <summary>The shape that stands for this colour on people, buses and slot floors.</summary>
    public ColorSymbol Symbol;

    /// <summary>Colour the symbol is drawn in, chosen to stand out on <see cref="Color"/>.</summary>
    public Color SymbolColor;

    /// <summary>The row returned for a colour the table lacks: key None, colours zero, no materials.</summary>
    public static CarAndPersonColor Empty => default;
}
