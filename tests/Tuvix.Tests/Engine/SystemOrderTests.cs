/*
 * Registers callbacks in EngineLoop under keys that start with "test.", steps a headless host and
 * compares the order in which they append to one list. A second round registers a known key again,
 * and a third asks for an order that is already taken. The keys are unregistered in a finally
 * block, so a failed assertion leaves none of them behind.
 */
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Timing;
using Xunit;

namespace Tuvix.Tests.Engine;

/// <summary>Systems of one frame phase run by their declared order, whatever order they were registered in.</summary>
[Collection(ProcessWide.Name)]
public sealed class SystemOrderTests
{
    [Fact]
    public void Systems_run_by_order_a_key_moves_when_registered_again_and_an_order_is_never_shared()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        try
        {
            EngineLoop.RegisterSystem(FramePhase.AfterUpdate, "test.late", 5002, () => ran.Add("late"));
            EngineLoop.RegisterSystem(FramePhase.AfterUpdate, "test.early", 5000, () => ran.Add("early"));
            EngineLoop.RegisterSystem(FramePhase.AfterUpdate, "test.middle", 5001, () => ran.Add("middle"));
            host.Step();
            Assert.Equal(["early", "middle", "late"], ran);
            Assert.Equal(["test.early", "test.middle", "test.late"], EngineLoop.SystemsIn(FramePhase.AfterUpdate).Where(k => k.StartsWith("test.", StringComparison.Ordinal)));

            // A known key gets a new order and a new callback: 5000 becomes 5003, so it now runs
            // behind 5001 and 5002, and the old "early" is no longer added.
            EngineLoop.RegisterSystem(FramePhase.AfterUpdate, "test.early", 5003, () => ran.Add("early again"));
            ran.Clear();
            host.Step();
            Assert.Equal(["middle", "late", "early again"], ran);

            // Order 5001 still belongs to test.middle in this phase, so another key asking for it
            // throws, and the message names the holder.
            var clash = Assert.Throws<ArgumentException>(() => EngineLoop.RegisterSystem(FramePhase.AfterUpdate, "test.other", 5001, () => { }));
            Assert.Contains("test.middle", clash.Message);
            // The same order in another phase is free.
            EngineLoop.RegisterSystem(FramePhase.Tweens, "test.other", 5001, () => ran.Add("other"));
        }
        finally
        {
            foreach (var key in new[] { "test.late", "test.early", "test.middle", "test.other" })
                EngineLoop.UnregisterSystem(key);
        }
        Assert.DoesNotContain(EngineLoop.SystemsIn(FramePhase.AfterUpdate), k => k.StartsWith("test.", StringComparison.Ordinal));
    }
}
