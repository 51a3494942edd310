using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Content;

/// <summary>
/// The game's process-wide state, cleared with the engine's world: a headless host (a test, a tool)
/// that builds a new world gets a game without singletons, bus subscriptions, timers, cached assets or
/// level run counters from the world before. The window host never resets.
/// </summary>
public static class GameWorld
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The reset must be hooked before any game state exists.")]
    internal static void Hook() => EngineLoop.WorldReset += Reset;

    /// <summary>Runs after the engine cleared its registries and destroyed every object.</summary>
    public static void Reset()
    {
        // Services first: the session and the rest only hold on to them.
        Singleton<LevelController>.ResetInstance();
        Singleton<ItemController>.ResetInstance();
        Singleton<ShopController>.ResetInstance();
        Singleton<PayController>.ResetInstance();
        Singleton<AdManager>.ResetInstance();
        Singleton<UIManager>.ResetInstance();
        Singleton<RedDotManager>.ResetInstance();
        Singleton<DataSaveManager>.ResetInstance();
        Singleton<PellumSDK>.ResetInstance();
        Singleton<AudioManager>.ResetInstance();
        Singleton<CallSubManager>.ResetInstance();
        Singleton<TimerManager>.ResetInstance();
        Singleton<PubSubManager>.ResetInstance();

        // Scene singletons died with their objects; forget them and any quitting flag.
        SingletonMono<LevelManager>.ResetInstance();
        SingletonMono<MonoCinfig>.ResetInstance();
        SingletonMono<InputManager>.ResetInstance();
        SingletonMono<UFOMovement>.ResetInstance();
        SingletonMono<LanguageManager>.ResetInstance();
        GameManager.Reset();
        LauncherScene.Extend = null;
        CameraShake.Reset();

        GameStateHelper.Reset();
        AdrResManager.Reset();
        NetManager.Reset();
        GlobalConfig.ClearAll();
    }
}
