using Tuvix.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Composition;

/// <summary>Starts the game once the launcher scene's objects have started.</summary>
public sealed class LaunchManager : Behaviour
{
    protected override void Start() => PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_InitGame);
}
