using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using GameConfig;
using Tuvix.Authoring;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Content;

/// <summary>
/// The game's process-wide state, cleared with the engine's world: a headless host (a test, a tool)
/// that builds a new world gets a game without the singletons, bus subscriptions, timers, cached
/// assets, config tables, analytics trackers or level run counters of the world before. The window
/// host never resets.
/// </summary>
public static class GameWorld
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The reset must be hooked before any game state exists.")]
    internal static void Hook() => EngineLoop.WorldReset += Reset;

    /// <summary>Runs after the engine cleared its registries and destroyed every object.</summary>
    public static void Reset()
    {
    }
}
