namespace Tuvix.Engine.UI.Templates;

/// <summary>What a template is built with: the sprite atlas, the font and how text ids become texts.</summary>
public sealed class TemplateContext
{
    /// <summary>Sprites named by the template (the game's atlas when not set).</summary>
    public SpriteAtlas? Atlas { get; init; }

    public UiFont? Font { get; init; }

    /// <summary>Text of a text id, or null when the id is unknown (the id itself is shown and a warning logged).</summary>
    public Func<string, string?>? TextResolver { get; init; }

    /// <summary>The context used when none is given; the game sets its text resolver here.</summary>
    public static TemplateContext Default { get; set; } = new();

    internal SpriteAtlas? ResolvedAtlas => Atlas ?? SpriteAtlas.Default;

    internal Func<string, string?>? ResolvedTextResolver => TextResolver ?? (ReferenceEquals(this, Default) ? null : Default.TextResolver);
}
