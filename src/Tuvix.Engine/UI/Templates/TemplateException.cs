namespace Tuvix.Engine.UI.Templates;

/// <summary>A view template that cannot be read or built: names the file and the node path.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, string nodePath, string problem, Exception? inner = null)
        : base(Describe(file, nodePath, problem), inner)
    {
        File = file;
        NodePath = nodePath;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Names from the template's root to the node, separated by '/' (empty when the file itself is broken).</summary>
    public string NodePath { get; }

    public string Problem { get; }

    private static string Describe(string file, string path, string problem) =>
        string.IsNullOrEmpty(path) ? $"{file}: {problem}" : $"{file}, node '{path}': {problem}";
}
