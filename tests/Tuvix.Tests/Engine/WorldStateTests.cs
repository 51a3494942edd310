/*
 * Follows WorldState objects through the life of headless hosts: Get makes an object on first
 * request and then returns the same one, Find only looks, and Set replaces or removes. Disposing a
 * host resets its world and disposes what the world held. The last two tests start tasks with the
 * execution context suppressed, which gives those tasks a world apart from the test's own.
 */
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Xunit;

namespace Tuvix.Tests.Engine;

/// <summary>The world's state objects: one per type and world, dropped (and disposed) with their world.</summary>
public sealed class WorldStateTests
{
    private sealed class Counter
    {
        public int Value;
    }

    private sealed class Held : IDisposable
    {
        /// <summary>
        /// Shared by all instances, so the test clears it before it counts disposals.
        /// </summary>
        public static readonly List<string> Log = new();
        public bool SawOwnWorld;
        /// <summary>
        /// Taken during construction, inside Get, so that Dispose can compare the world it is torn
        /// down in with the one it was made in.
        /// </summary>
        private readonly WorldState _world = WorldState.Current;

        public void Dispose()
        {
            // Find must still return this object while it is being disposed, so a reset has to
            // keep the world current and its entry in place until Dispose has run.
            SawOwnWorld = ReferenceEquals(WorldState.Current, _world) && ReferenceEquals(WorldState.Current.Find<Held>(), this);
            Log.Add("disposed");
        }
    }

    private sealed class Failing : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void One_object_per_type_lives_until_the_world_is_reset()
    {
        Counter first;
        using (new HeadlessHost())
        {
            first = WorldState.Current.Get<Counter>();
            first.Value = 7;
            Assert.Same(first, WorldState.Current.Get<Counter>());
            Assert.Same(first, WorldState.Current.Find<Counter>());
        }
        using var host = new HeadlessHost();
        // Find comes before Get here, because Get would make a new Counter and hide one that had
        // survived.
        Assert.Null(WorldState.Current.Find<Counter>());
        var second = WorldState.Current.Get<Counter>();
        Assert.NotSame(first, second);
        Assert.Equal(0, second.Value);
    }

    [Fact]
    public void Set_replaces_or_forgets_the_object_of_a_type()
    {
        using var host = new HeadlessHost();
        var mine = new Counter { Value = 3 };
        WorldState.Current.Set(mine);
        Assert.Same(mine, WorldState.Current.Get<Counter>());
        WorldState.Current.Set<Counter>(null);
        Assert.Null(WorldState.Current.Find<Counter>());
    }

    [Fact]
    public void A_reset_disposes_the_old_objects_in_their_own_world_and_survives_one_that_throws()
    {
        Held.Log.Clear();
        Debug.ClearCaptured();
        Debug.Capture = true;
        try
        {
            var old = new HeadlessHost();
            // The exception from Failing must neither escape old.Dispose() nor keep Held from
            // being disposed, whichever of the two goes first; it shows up as a captured log line
            // instead.
            WorldState.Current.Get<Failing>();
            var held = WorldState.Current.Get<Held>();
            old.Dispose();
            Assert.Equal(["disposed"], Held.Log);
            Assert.True(held.SawOwnWorld);
            Assert.Contains(Debug.Captured, l => l.Message.Contains("broken on purpose", StringComparison.Ordinal));
            Assert.Null(WorldState.Current.Find<Held>());
        }
        finally
        {
            Debug.Capture = false;
            Debug.ClearCaptured();
        }
    }

    [Fact]
    public async Task Flows_side_by_side_have_worlds_and_host_settings_of_their_own()
    {
        using var host = new HeadlessHost();
        var mine = new GameObject("Mine");
        // Set to the opposite of the true that the other flow reports, so a shared setting would
        // show up in one of the two assertions.
        Debug.Verbose = false;
        Task<(int Roots, bool Verbose)> other;
        // A flow that does not carry this test's context gets one of its own.
        using (ExecutionContext.SuppressFlow())
        {
            other = Task.Run(() =>
            {
                using var theirs = new HeadlessHost();
                new GameObject("Theirs");
                theirs.Step();
                return (EngineLoop.RootObjects.Count, Debug.Verbose);
            });
        }
        // One root means that only "Theirs" was counted there, although "Mine" already exists in
        // this flow.
        Assert.Equal((1, true), await other);
        // Its host's resets left this world alone, and a task started from here works in it.
        Assert.Same(mine, Assert.Single(EngineLoop.RootObjects));
        Assert.Equal("Mine", await Task.Run(() => EngineLoop.RootObjects[0].Name));
        Assert.False(Debug.Verbose);
        Debug.Verbose = true;
    }

    [Fact]
    public async Task A_host_refuses_frames_asked_for_from_a_flow_with_another_world()
    {
        Task<HeadlessHost> made;
        // The using ends before the await, because suppressed flow has to be restored on the
        // thread that suppressed it.
        using (ExecutionContext.SuppressFlow()) made = Task.Run(() => new HeadlessHost());
        var elsewhere = await made;
        using var host = new HeadlessHost();
        var error = Assert.Throws<InvalidOperationException>(() => elsewhere.Step());
        Assert.Contains("another world", error.Message, StringComparison.Ordinal);
    }
}
