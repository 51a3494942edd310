/*
 * Follows the shared PubSubManager and TimerManager as the host's frames drive them through scene
 * objects. Publishing only queues an event and timers only count frame time, so nothing happens
 * until the host steps. The tests pin down delivery time, survival across scene changes, a fresh
 * start under a new host, and the order of bus and timers within a frame. Since the services are
 * shared, each test that leaves registrations on a live service removes them in a finally block.
 */
using Tuvix.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Xunit;

namespace Tuvix.Tests.Core;

/// <summary>The process-wide bus and timer service, ticked by their scene drivers.</summary>
public sealed class CoreDriverTests
{
    /// <summary>
    /// Identifies the owner of the registrations made here, so one unregister call per service
    /// removes them.
    /// </summary>
    private const int Target = 0x5EED;

    [Fact]
    public void The_bus_delivers_at_its_drivers_tick_and_the_driver_survives_scene_changes()
    {
        using var host = new HeadlessHost(dt: 0.25f);
        var calls = new List<object?>();
        PubSubManager.Instance.Register("Core_Test", Target, calls.Add);
        try
        {
            PubSubManager.Instance.Publish("Core_Test", 1);
            // Publish has returned but the subscriber has not run; delivery waits for the driver's
            // next tick.
            Assert.Empty(calls);
            host.Step();
            Assert.Equal([1], calls);

            GameObject? driver = GameObject.Find("PubSubMono");
            Assert.NotNull(driver);
            Assert.True(driver.IsPersistent);
            Assert.NotNull(driver.GetComponent<PubSubMono>());
            // Changing to an empty scene tests persistence: the driver must outlive the scene it
            // was found in.
            SceneManager.Register("Core_Empty", () => { });
            SceneManager.LoadScene("Core_Empty");
            host.Step();
            Assert.False(driver.IsDestroyed);

            PubSubManager.Instance.Publish("Core_Test", 2);
            host.Step();
            Assert.Equal([1, 2], calls);
        }
        finally
        {
            PubSubManager.Instance.unRegister(Target);
        }
    }

    [Fact]
    public void A_world_reset_drops_subscriptions_and_timers_and_the_services_come_back_with_new_drivers()
    {
        var calls = new List<object?>();
        int fired = 0;
        PubSubManager oldBus;
        TimerManager oldTimers;
        using (new HeadlessHost())
        {
            oldBus = PubSubManager.Instance;
            oldTimers = TimerManager.Instance;
            oldBus.Register("Core_Test", Target, calls.Add);
            oldTimers.Register(0.5f, Target, () => fired++);
            // The first host ends with a subscription, a running timer and an undelivered event,
            // so each has a chance to leak into the next one.
            oldBus.Publish("Core_Test", "queued");
        }
        try
        {
            using var host = new HeadlessHost(dt: 0.25f);
            Assert.NotSame(oldBus, PubSubManager.Instance);
            Assert.NotSame(oldTimers, TimerManager.Instance);
            Assert.NotNull(GameObject.Find("PubSubMono"));
            Assert.NotNull(GameObject.Find("TimerManagerMono"));
            PubSubManager.Instance.Publish("Core_Test", "again");
            // Two steps of 0.25 seconds reach the old timer's 0.5, so it would fire here had it
            // survived, and the old subscription would receive "again".
            host.Step(2);
            Assert.Empty(calls);
            Assert.Equal(0, fired);

            PubSubManager.Instance.Register("Core_Test", Target, calls.Add);
            TimerManager.Instance.Register(0.5f, Target, () => fired++);
            PubSubManager.Instance.Publish("Core_Test", "new");
            // The same two steps now deliver the event and fire the new timer, which shows that
            // the replacement services are being ticked.
            host.Step(2);
            Assert.Equal(["new"], calls);
            Assert.Equal(1, fired);
        }
        finally
        {
            PubSubManager.Instance.unRegister(Target);
            TimerManager.Instance.UnRegister(Target);
        }
    }

    [Fact]
    public void Timers_count_scaled_frame_time_and_stop_at_time_scale_zero()
    {
        using var host = new HeadlessHost(dt: 0.25f);
        int fired = 0;
        TimerManager.Instance.Register(1f, Target, () => fired++, loop: true);
        try
        {
            Time.TimeScale = 0f;
            // Ten frames at scale 0 add 10 * 0.25 * 0 = 0 seconds.
            host.Step(10);
            Assert.Equal(0, fired);
            Time.TimeScale = 1f;
            // 4 * 0.25 * 1 = 1 second, exactly one interval.
            host.Step(4);
            Assert.Equal(1, fired);
            Time.TimeScale = 2f;
            // 2 * 0.25 * 2 = 1 second, so the looping timer fires again after half as many frames.
            host.Step(2);
            Assert.Equal(2, fired);
        }
        finally
        {
            TimerManager.Instance.UnRegister(Target);
        }
    }

    [Fact]
    public void Each_frame_the_bus_drains_before_the_timers_tick()
    {
        // A frame is as long as the timer's interval, so the timer fires in the first step.
        using var host = new HeadlessHost(dt: 0.5f);
        var order = new List<string>();
        PubSubManager.Instance.Register("Core_Test", Target, p => order.Add($"event {p} @{Time.FrameCount}"));
        // The timer publishes after the bus has drained in its frame: delivery is one frame later.
        TimerManager.Instance.Register(0.5f, Target, () =>
        {
            order.Add($"timer @{Time.FrameCount}");
            PubSubManager.Instance.Publish("Core_Test", "from timer");
        });
        try
        {
            PubSubManager.Instance.Publish("Core_Test", "before");
            // Read before stepping, so the first step is frame + 1. The timer appears once in the
            // result although two frames pass, as it does not loop.
            int frame = Time.FrameCount;
            host.Step(2);
            Assert.Equal([$"event before @{frame + 1}", $"timer @{frame + 1}", $"event from timer @{frame + 2}"], order);
        }
        finally
        {
            PubSubManager.Instance.unRegister(Target);
            TimerManager.Instance.UnRegister(Target);
        }
    }
}
