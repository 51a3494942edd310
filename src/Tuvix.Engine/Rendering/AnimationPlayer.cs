using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;

namespace Tuvix.Engine.Rendering;

/// <summary>
/// Plays procedural clips: each clip is a pose function called every frame with the clip's time in
/// seconds (times <see cref="Speed"/>). The game registers clips such as "idle", "run", "jump", "sit".
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly Dictionary<string, Action<float>> _clips = new();

    public float Speed { get; set; } = 1f;

    public string? CurrentClip { get; private set; }

    public float ClipTime { get; private set; }

    public void AddClip(string name, Action<float> pose) => _clips[name] = pose;

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Starts a clip from its beginning (a clip already playing keeps its time unless restart).</summary>
    public void Play(string name, bool restart = false)
    {
        if (!_clips.ContainsKey(name))
        {
            Debug.LogWarning($"Animation clip '{name}' not found on '{Name}'.");
            return;
        }
        if (CurrentClip == name && !restart) return;
        CurrentClip = name;
        ClipTime = 0f;
        _clips[name](0f);
    }

    protected internal override void Update()
    {
        if (CurrentClip == null) return;
        ClipTime += Time.DeltaTime * Speed;
        _clips[CurrentClip](ClipTime);
    }
}
