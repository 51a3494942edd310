/*
 * Fills the engine's static registries through one headless host, disposes it, then creates a
 * second host and checks that nothing carried over. The registries are shared by the whole
 * process, so the order matters: fill, dispose, create, step, and only then assert.
 */
using System.Numerics;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Paths;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Xunit;

namespace Tuvix.Tests.Engine;

/// <summary>A new headless host starts from an empty world: one reset clears every registry of the engine.</summary>
public sealed class WorldResetTests
{
    [Fact]
    public void A_new_host_finds_every_engine_registry_empty()
    {
        float tweened = 0f;
        bool posted = false;
        using (var old = new HeadlessHost())
        {
            var go = new GameObject("Thing");
            go.AddComponent<MeshRenderer>();
            go.AddComponent<BoxCollider>();
            go.AddComponent<Camera>();
            go.AddComponent<ParticleEffect>();
            PathRegistry.Register("Path_Reset", new GameObject("Path_Reset").AddComponent<WaypointPath>());
            Overlay2D.Register("reset", _ => { });
            SceneManager.Register("Reset_Scene", () => { });
            GridPathfinding.Active = new GridGraph(2, 2);
            Tween.Float(0f, 1f, 10f, v => tweened = v);
            old.Step();
            // Posted after the old host's last step, so the action is still waiting when that host
            // is disposed; the new host's steps must not run it.
            EngineLoop.Post(() => posted = true);
            // Proves that the registries were filled, since the checks for emptiness below would
            // otherwise pass without testing anything.
            Assert.True(RenderRegistry.All.Count > 0 && Physics.ColliderCount > 0 && Camera.AllCameras.Count > 0);
            Assert.True(TweenRunner.ActiveCount > 0 && Overlay2D.Count > 0);
        }

        using var host = new HeadlessHost();
        // The tween was still active when the old host went, so a surviving one would move this
        // value during the three steps.
        float before = tweened;
        host.Step(3);
        Assert.Empty(EngineLoop.RootObjects);
        Assert.Empty(RenderRegistry.All);
        Assert.Equal(0, Physics.ColliderCount);
        Assert.Empty(Camera.AllCameras);
        Assert.Null(Camera.Main);
        Assert.Empty(PathRegistry.Names);
        Assert.Equal(0, Overlay2D.Count);
        Assert.False(SceneManager.IsRegistered("Reset_Scene"));
        Assert.Null(GridPathfinding.Active);
        Assert.Equal(0, TweenRunner.ActiveCount);
        Assert.Equal(before, tweened);
        Assert.False(posted);
        // Three and not four: the frame stepped by the old host must not count.
        Assert.Equal(3, Time.FrameCount);
    }
}
