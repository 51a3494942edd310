using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>The application root of the launcher scene, as the folders below the composition root reach it.</summary>
public interface IAppRoot : IPlayState
{
    /// <summary>The coarse game state (home, play, paused).</summary>
    GameState State { get; set; }

    GameObject? UIRoot { get; }

    /// <summary>The on-screen log viewer, when the scene has one.</summary>
    GameObject? Reporter { get; }

    Camera? UICamera { get; }

    Camera? MainCamera { get; }
}
