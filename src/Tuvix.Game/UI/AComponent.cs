using Tuvix.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>
/// Base of the game's UI behaviours: <see cref="InitEvent"/> at creation; at destruction
/// <see cref="DestroyView"/>, then its cached child lookups, timers and bus subscriptions
/// (all registered under its hash code) go.
/// </summary>
public abstract class AComponent : Behaviour
{
    public virtual void InitEvent()
    {
    }

    public virtual void DestroyView()
    {
    }

    protected override void Awake() => InitEvent();

    protected override void OnDestroy()
    {
        DestroyView();
        ComponentFindUtil.Destroy(Transform);
        int id = GetHashCode();
        TimerManager.Instance.UnRegister(id);
        PubSubManager.Instance.unRegister(id);
    }
}
