/*
 * Checks how SingletonMono finds, creates and guards its instance, with a HeadlessHost supplying
 * the scene and frames. Reading Instance is the entry point: it returns the assigned object,
 * searches the scene, creates a new object, or returns null after quitting. The captured log shows
 * which of these paths was taken.
 */
using Tuvix.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Xunit;

namespace Tuvix.Tests.Core;

/// <summary>
/// Static fields of a generic type exist once per type argument, so the probes do not see each
/// other's instance.
/// </summary>
public sealed class CreatedProbe : SingletonMono<CreatedProbe>;

public sealed class PlacedProbe : SingletonMono<PlacedProbe>;

public sealed class QuitProbe : SingletonMono<QuitProbe>;

/// <summary>Skips the base Awake, so a placed instance is only found by the scene search.</summary>
public sealed class UnassignedProbe : SingletonMono<UnassignedProbe>
{
    protected override void Awake()
    {
    }
}

public sealed class SingletonMonoTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The host goes first, so the log capture is still in place while it shuts down.
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void Instance_creates_a_named_persistent_object_once()
    {
        CreatedProbe? first = CreatedProbe.Instance;
        Assert.NotNull(first);
        Assert.Same(first, CreatedProbe.Instance);
        Assert.Equal("[Singleton] CreatedProbe", first.GameObject.Name);
        Assert.True(first.GameObject.IsPersistent);
        // The Awake message comes before the creation message because the component assigns itself
        // while it is being added. The second read of Instance logs nothing.
        Assert.Equal(
        [
            "[Singleton] Tuvix.Tests.Core.CreatedProbe Instance assigned in Awake: [Singleton] CreatedProbe",
            "[Singleton] An Instance of Tuvix.Tests.Core.CreatedProbe was created: [Singleton] CreatedProbe",
        ], _log.Infos);
    }

    [Fact]
    public void A_placed_instance_is_used_and_a_second_one_destroys_its_own_object()
    {
        var board = new GameObject("Board");
        var placed = board.AddComponent<PlacedProbe>();
        Assert.True(board.IsPersistent); // a root object survives scene changes
        Assert.Same(placed, PlacedProbe.Instance);

        var copy = new GameObject("Copy");
        copy.AddComponent<PlacedProbe>();
        Assert.Equal(["[Singleton] Multiple instances of Tuvix.Tests.Core.PlacedProbe detected. Destroying Copy"], _log.Warnings);
        // The warning is there at once, but destruction is checked after a frame has passed.
        _host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(placed, PlacedProbe.Instance);
    }

    [Fact]
    public void A_child_instance_is_not_moved_out_of_its_scene()
    {
        var parent = new GameObject("Scene");
        var child = new GameObject("Child", parent.Transform);
        child.AddComponent<PlacedProbe>();
        Assert.False(child.IsPersistent);
    }

    [Fact]
    public void An_unassigned_scene_instance_is_found_by_search()
    {
        // With Awake emptied nothing assigns the instance, so the getter has to fall back to the
        // search and log that it did.
        var placed = new GameObject("Placed").AddComponent<UnassignedProbe>();
        Assert.Same(placed, UnassignedProbe.Instance);
        Assert.Contains("[Singleton] Using Instance already created: Placed", _log.Infos);
    }

    [Fact]
    public void After_quitting_Instance_is_null_and_warns()
    {
        // Reading Instance before the quit makes sure one exists, so the later null comes from
        // quitting.
        Assert.NotNull(QuitProbe.Instance);
        EngineLoop.NotifyQuit();
        Assert.Null(QuitProbe.Instance);
        Assert.Equal(["[Singleton] Instance 'Tuvix.Tests.Core.QuitProbe' already destroyed. Returning null."], _log.Warnings);
    }
}
