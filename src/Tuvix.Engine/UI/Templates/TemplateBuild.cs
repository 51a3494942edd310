/*
 * Collects work that has to wait until a template's whole tree exists. Component settings queue
 * node references through Defer and other actions through Later; ResolveAll then assigns the
 * references and runs the actions, in that order.
 */
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI.Templates;

/// <summary>State of one instantiation: the file name for errors, and references to resolve at the end.</summary>
internal sealed class TemplateBuild
{
    private readonly List<(TemplateSettings Settings, string Key, string Path, Action<GameObject> Assign)> _refs = new();

    public TemplateBuild(string file, TemplateContext context)
    {
        File = file;
        Context = context;
    }

    public string File { get; }

    public TemplateContext Context { get; }

    private readonly List<Action> _later = new();

    public void Later(Action a) => _later.Add(a);

    public void Defer(TemplateSettings s, string key, string path, Action<GameObject> assign) => _refs.Add((s, key, path, assign));

    public void ResolveAll(GameObject root)
    {
        foreach (var (s, key, path, assign) in _refs)
        {
            Transform? t = path.StartsWith('/') ? root.Transform.Find(path.TrimStart('/')) : s.Node.Transform.Find(path);
            // Replaces the lookup above for two special paths: "." is the node itself and "/" the
            // root.
            if (path == "." || path == "/") t = path == "." ? s.Node.Transform : root.Transform;
            if (t == null) throw s.Error($"\"{key}\" names '{path}', which is not a node of the template.");
            assign(t.GameObject);
        }
        // Runs last, so these actions can rely on the assigned references.
        foreach (var a in _later) a();
    }
}
