using Tuvix.Engine.Devices;

namespace Tuvix.Engine.Timing;

/// <summary>Points in the frame where engine systems (tweens, UI events, paths) run.</summary>
public enum FramePhase
{
    /// <summary>After main-thread posts, before fixed steps: pointer and UI event handling.</summary>
    Input,
    /// <summary>Every fixed step, after FixedUpdate.</summary>
    Fixed,
    /// <summary>After every Update.</summary>
    AfterUpdate,
    /// <summary>After the resumed routines.</summary>
    Tweens,
    /// <summary>After every LateUpdate.</summary>
    AfterLateUpdate,
}
