namespace Tuvix.Core;

/// <summary>The live application root (<see cref="IAppRoot"/>), or null when the scene has none.</summary>
public static class AppRoot
{
    public static IAppRoot? Current => Link<IAppRoot>.Current;

    /// <summary>True when an application root exists and its state is <see cref="GameState.Play"/>.</summary>
    public static bool IsPlaying => Current is { State: GameState.Play };
}
