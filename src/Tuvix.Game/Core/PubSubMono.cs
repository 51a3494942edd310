using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>Ticks the message bus once per frame.</summary>
public sealed class PubSubMono : Behaviour
{
    internal PubSubManager? Bus;

    protected override void Update() => (Bus ?? PubSubManager.Instance).Update();
}
