/*
 * Checks which exceptions become the fault held in Faults.First. Stepper throws either from Update
 * or from a coroutine, and Faults.Run covers workers that throw at once or after an await.
 * LogCapture shows that the exceptions are logged as well, including a second fault that is not
 * kept. Faults is static, so Dispose clears it after each test.
 */
using System.Collections;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Engine;

/// <summary>What counts as a fault that ends the game: a routine or a worker that throws; a throwing Update does not.</summary>
public sealed class FaultsTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        Faults.Clear();
        _log.Dispose();
    }

    private sealed class Stepper : Behaviour
    {
        public int Steps;
        public bool ThrowInUpdate;

        protected internal override void Update()
        {
            if (ThrowInUpdate) throw new InvalidOperationException("update boom");
        }

        /// <summary>
        /// Runs in two halves: the first up to the yield when the routine starts, the second on a
        /// later frame, where it throws. Steps counts the halves reached.
        /// </summary>
        public IEnumerator Failing()
        {
            Steps++;
            yield return null;
            Steps++;
            throw new InvalidOperationException("routine boom");
        }
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_kept_as_the_fault_while_a_throwing_update_is_only_logged()
    {
        using var host = new HeadlessHost();
        var updating = new GameObject("Updating").AddComponent<Stepper>();
        updating.ThrowInUpdate = true;
        host.Step(3);
        // Three frames with a throwing Update must leave no fault, which also means the fault read
        // later can come only from the routine.
        Assert.Null(Faults.First);
        Assert.Contains(_log.Errors, e => e.Contains("update boom"));

        var stepper = new GameObject("Stepper").AddComponent<Stepper>();
        var routine = stepper.StartCoroutine(stepper.Failing());
        host.Step(3);
        Assert.True(routine.IsDone);
        // Two, although three frames were stepped: the routine was not resumed or restarted after
        // its exception.
        Assert.Equal(2, stepper.Steps);
        var fault = Assert.IsType<Fault>(Faults.First);
        Assert.Contains("'Stepper'", fault.Where);
        Assert.Equal("routine boom", fault.Exception.Message);
        Assert.Contains(_log.Errors, e => e.StartsWith("Unhandled exception in a routine of 'Stepper'") && e.Contains("routine boom"));
    }

    [Fact]
    public async Task A_worker_that_throws_is_a_fault_and_the_first_fault_is_the_one_kept()
    {
        // The await returns normally, so Run turns the exception into a fault instead of passing
        // it to the caller.
        await Faults.Run("first", () => throw new InvalidOperationException("one"));
        await Faults.Run("second", async () =>
        {
            // Yielding first makes the exception arrive through the returned task and not from the
            // call itself.
            await Task.Yield();
            throw new InvalidOperationException("two");
        });
        // A worker that ends well must not clear or replace the fault already kept.
        await Faults.Run("quiet", () => { });
        var fault = Assert.IsType<Fault>(Faults.First);
        Assert.Equal("the worker 'first'", fault.Where);
        Assert.Equal("one", fault.Exception.Message);
        Assert.Contains(_log.Errors, e => e.Contains("the worker 'second'") && e.Contains("two"));
    }

    [Fact]
    public void A_world_reset_forgets_the_fault()
    {
        Faults.Raise("a test", new InvalidOperationException("x"));
        Assert.NotNull(Faults.First);
        EngineLoop.Reset();
        Assert.Null(Faults.First);
    }
}
