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

namespace Tuvix.Composition;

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
        // Process-wide services: the next read of Instance makes a fresh one.
        Singleton<LevelController>.ResetInstance();
        Singleton<ShopController>.ResetInstance();
        Singleton<PayController>.ResetInstance();
        Singleton<AdManager>.ResetInstance();
        Singleton<ItemController>.ResetInstance();
        Singleton<ShopController>.ResetInstance();
        Singleton<PayController>.ResetInstance();
        Singleton<AdManager>.ResetInstance();
        Singleton<UIManager>.ResetInstance();
        Singleton<GuideController>.ResetInstance();
        Singleton<RedDotManager>.ResetInstance();
        Singleton<DataSaveManager>.ResetInstance();
        // A channel listens to the static SDK callbacks until it is disposed.
        if (Singleton<PellumSDK>.ResetInstance()?.sdk is IDisposable channel) channel.Dispose();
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
        LevelEditorScene.SaveRoot = "";
        LevelEditor.ResetStatics();
        CameraShake.Reset();

        GameStateHelper.Reset();
        GameTrackEvent.Reset();
        AdrResManager.Reset();
        ConfigData.Reset();
        NetManager.Reset();
        GlobalConfig.ClearAll();
        RewardHelper.rewardQueue.Clear();
        RewardHelper.rewardQueueFlag = false;
        RewardHelper.rewardQueueShopCfgId = 0;
    }
}
