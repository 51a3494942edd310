using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>
/// Base of the game's UI behaviours: <see cref="InitEvent"/> at creation; at destruction
/// <see cref="DestroyView"/>, then its cached child lookups, timers and bus subscriptions
/// (all registered under its <see cref="ObjectIds"/> id) go.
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
        // An object that never took an id registered nothing under it.
        if (!ObjectIds.TryGet(this, out int id))
            return;
        TimerManager.Instance.UnRegister(id);
        PubSubManager.Instance.unRegister(id);
    }
}
