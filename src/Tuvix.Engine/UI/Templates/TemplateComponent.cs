using System.Text.Json;

namespace Tuvix.Engine.UI.Templates;

/// <summary>A component of a template node: its kind ("Image", or one the game registered) and its settings.</summary>
public sealed record TemplateComponent(string Kind, JsonElement Settings);
