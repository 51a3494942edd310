/*
 * Checks that static game state does not leak from one HeadlessHost into the next. The first three
 * tests read or set state inside one host, dispose it, build a second and look at the same state
 * again. Reflection finds the singleton types, so no list of them has to be kept here. The last
 * test uses a single host and checks the order of systems within the frame phases.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using GameConfig;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Sdk;
using Xunit;

namespace Tuvix.Tests.Content;

/// <summary>The game's state goes with the engine's world when a headless host builds a new one.</summary>
public sealed class GameWorldTests
{
    private static readonly Type[] GameTypes = typeof(GlobalConfig).Assembly.GetTypes();

    /// <summary>
    /// Matches a direct base only: a class two levels below the generic is not found, and abstract
    /// classes are skipped because they have no instance of their own.
    /// </summary>
    private static IEnumerable<Type> Derived(Type generic) =>
        GameTypes.Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == generic);

    /// <summary>
    /// Asks the closed base type, since reflection does not return inherited static properties from
    /// the derived type without FlattenHierarchy. The type must come from Derived, which makes its
    /// BaseType the singleton generic.
    /// </summary>
    private static object? InstanceOf(Type type) =>
        type.BaseType!.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    [Fact]
    public void Every_singleton_of_the_game_is_made_anew_after_a_reset()
    {
        var plain = Derived(typeof(Singleton<>)).ToList();
        // Guards against an empty list, on which Assert.All would pass without checking a thing.
        Assert.Contains(typeof(PubSubManager), plain);
        Dictionary<Type, object?> before;
        // ToDictionary reads the instances at once, while the first host is still alive; a lazy
        // query would read them in the second world.
        using (new HeadlessHost())
            before = plain.ToDictionary(t => t, InstanceOf);
        using var host = new HeadlessHost();
        Assert.All(plain, t => Assert.NotSame(before[t], InstanceOf(t)));
    }

    [Fact]
    public void Scene_singletons_are_found_again_after_the_quit_notice_of_the_world_before()
    {
        var scene = Derived(typeof(SingletonMono<>)).ToList();
        Assert.NotEmpty(scene);
        using (new HeadlessHost())
        {
            Assert.All(scene, t => Assert.NotNull(InstanceOf(t)));
            // After the notice the getters return null, so the second host must undo that state as
            // well as replace the objects.
            EngineLoop.NotifyQuit();
            Assert.All(scene, t => Assert.Null(InstanceOf(t)));
        }
        using var host = new HeadlessHost();
        Assert.All(scene, t => Assert.NotNull(InstanceOf(t)));
    }

    [Fact]
    public void Run_counters_tables_trackers_the_application_root_and_bus_subscriptions_are_dropped()
    {
        int heard = 0;
        Game_LevelCfgReader tables;
        using (new HeadlessHost())
        {
            tables = ConfigData.game_level;
            GameTrackEvent.trackers.Add(new TrackerDefault());
            GlobalConfig.RunManCount = 5;
            GlobalConfig.IsOnUseUFOItem = true;
            new GameObject("Root").AddComponent<GameManager>().gameState = GameState.Play;
            PubSubManager.Instance.Register("World_Test", 1, () => heard++);
            // No frame is stepped after this publish, so the message is still undelivered when the
            // host goes. The final count of 0 therefore covers both this pending message and the
            // subscription, which the publish in the second world tests.
            PubSubManager.Instance.Publish("World_Test");
        }
        using var host = new HeadlessHost();
        Assert.Equal(0, GlobalConfig.RunManCount);
        Assert.False(GlobalConfig.IsOnUseUFOItem);
        Assert.NotSame(tables, ConfigData.game_level);
        Assert.Empty(GameTrackEvent.trackers);
        Assert.Null(GameManager.Instance);
        Assert.False(GameManager.IsPlaying);
        PubSubManager.Instance.Publish("World_Test");
        host.Step(2);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void The_systems_of_each_phase_run_in_their_declared_order()
    {
        using var host = new HeadlessHost();
        // Touch the systems latest first: the order must not follow registration.
        ConfigLoadWatchdog.Start(1000f);
        ConfigLoadWatchdog.Stop();
        // Runs the static constructor if it has not run yet in this process, without needing an
        // instance of the type.
        RuntimeHelpers.RunClassConstructor(typeof(CameraShake).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(ParticleEffect).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(Tuvix.Engine.Pathfinding.GridPathfinding).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(Tuvix.Engine.UI.UiSystem).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(Tuvix.Session.LevelRecorder).TypeHandle);

        Assert.Equal(["ui.events", "CameraShake"], EngineLoop.SystemsIn(FramePhase.Input));
        Assert.Empty(EngineLoop.SystemsIn(FramePhase.Fixed));
        Assert.Equal(["Tuvix.Engine.ParticleEffect", "GameConfig.ConfigLoadWatchdog"], EngineLoop.SystemsIn(FramePhase.AfterUpdate));
        Assert.Equal(["Tweens"], EngineLoop.SystemsIn(FramePhase.Tweens));
        Assert.Equal(["Pathfinding.GraphUpdates", "ui.canvases", "Tuvix.Session.LevelRecorder"], EngineLoop.SystemsIn(FramePhase.AfterLateUpdate));
    }
}
