/*
 * Checks that subscriptions and timers are keyed by ObjectIds and not by hash code. Two nested
 * component types return the same hash for all their instances; the tests disable or destroy one
 * of a pair and check that the other still gets its events. Messages are delivered by host steps,
 * so each publish is followed by one. The last test checks the ids themselves.
 */
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Core;

/// <summary>Subscribers whose hash codes are equal keep their own subscriptions and timers.</summary>
public sealed class SubscriberIdTests
{
    private const int SameHash = 7;
    private const string Event = "SubscriberId_Test";

    private sealed class CollidingText : LanguageBase
    {
        public int Updates;

        public override int GetHashCode() => SameHash;

        /// <summary>
        /// Equality stays by reference, so two instances share a hash code but are still different
        /// objects, as in a real collision.
        /// </summary>
        public override bool Equals(object? obj) => ReferenceEquals(this, obj);

        public override void updateLanguage(object? param) => Updates++;
    }

    private sealed class CollidingView : AComponent
    {
        public int Events;
        public int Ticks;

        public override int GetHashCode() => SameHash;

        public override bool Equals(object? obj) => ReferenceEquals(this, obj);

        /// <summary>
        /// The event and the timer share one id, so a clean-up by id that mixed up two views would
        /// silence both kinds of callback.
        /// </summary>
        public override void InitEvent()
        {
            int id = ObjectIds.Of(this);
            PubSubManager.Instance.Register(Event, id, () => Events++);
            TimerManager.Instance.Register(0.1f, id, () => Ticks++, loop: true);
        }
    }

    [Fact]
    public void Disabling_one_language_component_keeps_the_other_listening()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<CollidingText>();
        var b = new GameObject("B").AddComponent<CollidingText>();
        // Confirms the collision first; without equal hash codes the rest would prove nothing.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(ObjectIds.Of(a), ObjectIds.Of(b));
        // Creating the components may already have updated them, so the checks below compare
        // against these counts and not zero.
        int aBefore = a.Updates, bBefore = b.Updates;

        a.GameObject.SetActive(false);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Language_Update);
        host.Step();

        Assert.Equal(aBefore, a.Updates);
        Assert.Equal(bBefore + 1, b.Updates);
    }

    [Fact]
    public void Destroying_one_view_component_keeps_the_others_subscriptions_and_timers()
    {
        using var host = new HeadlessHost(dt: 0.05f);
        var gone = new GameObject("Gone").AddComponent<CollidingView>();
        var kept = new GameObject("Kept").AddComponent<CollidingView>();

        GameObject.Destroy(gone.GameObject);
        // Lets the deferred destruction finish before the event is published.
        host.Step();
        PubSubManager.Instance.Publish(Event);
        host.Step(10);

        Assert.Equal(0, gone.Events);
        Assert.Equal(1, kept.Events);
        // Ten or eleven frames of 0.05 s make about 0.5 s, or five ticks of 0.1 s; the range
        // allows one either way for rounding and start-up.
        Assert.InRange(kept.Ticks, 4, 6);
        Assert.Equal(0, gone.Ticks);
    }

    [Fact]
    public void Ids_are_positive_distinct_and_stay_with_their_object()
    {
        var first = new object();
        var second = new object();
        // TryGet must come before Of: it shows that asking does not give the object an id.
        Assert.False(ObjectIds.TryGet(first, out _));
        int id = ObjectIds.Of(first);
        Assert.True(id > 0);
        Assert.Equal(id, ObjectIds.Of(first));
        Assert.True(ObjectIds.TryGet(first, out var again) && again == id);
        Assert.NotEqual(id, ObjectIds.Of(second));
    }
}
