using Tuvix.Engine.Scene;

namespace Tuvix.Screens;

/// <summary>Reads the game's keys once a frame (<see cref="LevelScreenKeys"/>); one lives in each scene that plays levels.</summary>
public sealed class KeyRouter : Behaviour
{
    protected override void Update() => LevelScreenKeys.Update();
}
