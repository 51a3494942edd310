/*
 * Exercises an event bus on its own: each test drives a PubSubManager built with driven: false, so
 * queued events move only when the test calls Update. The usual path is Register, Publish, Update,
 * then a comparison of _calls, where handlers note their names so that delivery order becomes a
 * plain list. Tests of malformed or hand-built input call Notice directly and skip the queue.
 * LogCapture collects what the bus reports, and the bus's own collections (MsgMap, IdToMsgs,
 * SDQueue, cbList) are read to check its bookkeeping.
 */
using Tuvix.Core;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class PubSubManagerTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly PubSubManager _bus = new(driven: false);
    private readonly List<string> _calls = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// the bus, the call list and the log capture start fresh each time.
    /// </summary>
    public void Dispose() => _log.Dispose();

    [Fact]
    public void Publish_only_queues_until_the_tick()
    {
        _bus.Register("A", 1, () => _calls.Add("a"));
        _bus.Publish("A");
        Assert.Empty(_calls);
        _bus.Update();
        Assert.Equal(["a"], _calls);
        // A second tick must add nothing, which shows that the first one took the event off the
        // queue.
        _bus.Update();
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Events_are_delivered_in_publication_order_and_handler_events_in_the_same_tick()
    {
        // With A and B queued, A's handler puts C behind B, and C's handler then adds D. One
        // Update has to keep draining until the queue is empty, giving a, b, c, d.
        _bus.Register("A", 1, () => { _calls.Add("a"); _bus.Publish("C"); });
        _bus.Register("B", 1, () => _calls.Add("b"));
        _bus.Register("C", 1, () => { _calls.Add("c"); _bus.Publish("D"); });
        _bus.Register("D", 1, () => _calls.Add("d"));
        _bus.Publish("A");
        _bus.Publish("B");
        _bus.Update();
        Assert.Equal(["a", "b", "c", "d"], _calls);
        Assert.Empty(_bus.cbList);
    }

    [Fact]
    public void Subscribers_are_called_last_registered_first()
    {
        _bus.Register("E", 1, () => _calls.Add("A"));
        // The discard parameter selects the one-argument overload, so the order is checked across
        // both kinds of callback.
        _bus.Register("E", 2, _ => _calls.Add("B"));
        _bus.Register("E", 3, () => _calls.Add("C"));
        _bus.Publish("E");
        _bus.Update();
        Assert.Equal(["C", "B", "A"], _calls);
    }

    [Theory]
    [InlineData(true, true, 1)]   // same one-argument callback twice
    [InlineData(false, true, 1)]  // same no-argument callback twice
    [InlineData(true, false, 2)]  // two different one-argument callbacks
    [InlineData(false, false, 2)] // two different no-argument callbacks
    public void Duplicate_subscriptions_are_refused(bool oneArgument, bool sameCallback, int expected)
    {
        // Delegates are equal when target object and method match. Two conversions of
        // handler.OnEvent are therefore duplicates although they are separate delegate objects,
        // while the same method on other is a different callback.
        var handler = new Handler(_calls, "h");
        var other = new Handler(_calls, "o");
        for (int i = 0; i < 2; i++)
        {
            Handler h = sameCallback || i == 0 ? handler : other;
            if (oneArgument)
                _bus.Register("Dup", 7, h.OnParam);
            else
                _bus.Register("Dup", 7, h.OnEvent);
        }

        Assert.Equal(expected, _bus.MsgMap["Dup"].Count);
        // The per-target list must agree with the per-event list, so a refused subscription may
        // leave no trace in either.
        Assert.Equal(expected, _bus.IdToMsgs[7].Count);
        if (expected == 1)
        {
            Assert.Equal(["相同订阅=====Dup"], _log.Errors);
            Assert.Equal(1, _bus.SDQueue.Count); // the refused record went back to the pool
        }
        else
        {
            Assert.Empty(_log.Errors);
        }
        // The payload reaches OnParam, which notes "h5", while OnEvent takes none and notes "h".
        // Just the number of calls is compared, so one expectation covers both kinds.
        _bus.Publish("Dup", 5);
        _bus.Update();
        Assert.Equal(expected, _calls.Count);
    }

    [Fact]
    public void Same_callback_under_another_target_or_event_is_not_a_duplicate()
    {
        var handler = new Handler(_calls, "h");
        // Event, target and callback must all match for a refusal; each later line changes one of
        // the first two.
        _bus.Register("X", 1, handler.OnEvent);
        _bus.Register("X", 2, handler.OnEvent);
        _bus.Register("Y", 1, handler.OnEvent);
        Assert.Empty(_log.Errors);
        Assert.Equal(2, _bus.MsgMap["X"].Count);
    }

    [Fact]
    public void UnRegister_by_target_removes_every_event_and_pools_the_records()
    {
        string[] ids = ["E1", "E2", "E3", "E4"];
        foreach (string id in ids)
            _bus.Register(id, 42, () => _calls.Add("42"));
        // A second target on E1 shows that removing 42 leaves other listeners of a shared event in
        // place.
        _bus.Register("E1", 43, () => _calls.Add("43"));

        _bus.unRegister(42);

        Assert.False(_bus.IdToMsgs.ContainsKey(42));
        Assert.Equal(4, _bus.SDQueue.Count);
        foreach (string id in ids)
            _bus.Publish(id);
        _bus.Update();
        Assert.Equal(["43"], _calls);
        // E1 still has target 43 and stays silent. E2 to E4 keep an empty list in the map, so each
        // gives the "list is empty" warning and not the "not found" one used for unknown events.
        Assert.Equal(
            ids.Skip(1).Select(id => "PubSubManager.Notice: 消息 [" + id + "] 的监听器列表为空！"),
            _log.Warnings);

        _bus.unRegister(42); // a target without an entry is ignored
        _bus.unRegister(999);
    }

    [Fact]
    public void UnRegister_by_event_and_target_removes_all_of_them_and_keeps_the_id_list()
    {
        _bus.Register("E", 5, () => _calls.Add("a"));
        _bus.Register("E", 5, _ => _calls.Add("b"));
        _bus.Register("E", 6, () => _calls.Add("other"));
        _bus.Register("F", 5, () => _calls.Add("f"));

        // Both of target 5's callbacks on E go in one call, whatever their kind. The next call
        // names an event nobody subscribed to and must simply return.
        _bus.unRegister("E", 5);
        _bus.unRegister("Nobody", 5);

        Assert.Single(_bus.MsgMap["E"]);
        // This overload leaves IdToMsgs alone, so a target's list can still name events it no
        // longer listens to. Code reading that list must not take an entry as proof of a live
        // subscription.
        Assert.Equal(["E", "E", "F"], _bus.IdToMsgs[5]);
        _bus.Publish("E");
        _bus.Publish("F");
        _bus.Update();
        Assert.Equal(["other", "f"], _calls);
    }

    [Fact]
    public void Records_are_reused_from_the_pool_and_come_back_cleared()
    {
        _bus.Register("E", 1, _ => { });
        // The reference is kept so that the same object can be recognised after its trip through
        // the pool.
        SubscribeData first = _bus.MsgMap["E"][0];
        _bus.unRegister(1);
        Assert.Equal("", first.MsgId);
        Assert.Equal(-1, first.TargetId);
        Assert.Null(first.Callback0);

        _bus.Register("G", 2, () => { });
        SubscribeData second = _bus.MsgMap["G"][0];
        Assert.Same(first, second);
        // The record first served a one-argument callback and now serves a no-argument one, which
        // lives in Callback1. A leftover in Callback0 would mean the old handler survived the
        // reuse.
        Assert.Null(second.Callback0);
        Assert.NotNull(second.Callback1);
        Assert.Equal(0, _bus.SDQueue.Count);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_delivery_goes_on()
    {
        _bus.Register("E", 1, () => _calls.Add("first"));
        // The throwing handler is registered in the middle, so the walk has one handler to call
        // before it and one after it.
        _bus.Register("E", 77, _ => throw new InvalidOperationException("boom"));
        _bus.Register("E", 3, () => _calls.Add("last"));
        _bus.Publish("E");
        _bus.Update();

        Assert.Equal(["last", "first"], _calls);
        string error = Assert.Single(_log.Errors);
        // The compared text stops where the stack trace begins, because the trace varies. The
        // remainder just has to contain this test's name, which the throwing lambda's stack frame
        // carries.
        const string head = "PubSubManager.Notice: 执行回调时发生异常！\n消息: E\nTargetId: 77\n异常类型: InvalidOperationException\n异常信息: boom\n堆栈跟踪: ";
        Assert.StartsWith(head, error);
        Assert.Contains(nameof(A_throwing_handler_is_logged_and_delivery_goes_on), error[head.Length..]);
    }

    /// <summary>
    /// The first three rows are too short to hold an id and a payload. The last three have the
    /// right length but an id that is empty, null or not a string, and share the second message.
    /// </summary>
    public static TheoryData<object?[]?, string> MalformedNotices => new()
    {
        { null, "PubSubManager.Notice: 无效的数据格式，datas 必须包含 msgId 和 param！" },
        { [], "PubSubManager.Notice: 无效的数据格式，datas 必须包含 msgId 和 param！" },
        { ["E"], "PubSubManager.Notice: 无效的数据格式，datas 必须包含 msgId 和 param！" },
        { ["", 1], "PubSubManager.Notice: msgId 不能为空！" },
        { [null, 1], "PubSubManager.Notice: msgId 不能为空！" },
        { [12, 1], "PubSubManager.Notice: msgId 不能为空！" },
    };

    [Theory]
    [MemberData(nameof(MalformedNotices))]
    public void Malformed_notices_log_an_error_and_deliver_nothing(object?[]? datas, string expected)
    {
        _bus.Register("E", 1, () => _calls.Add("e"));
        _bus.Notice(datas);
        Assert.Equal([expected], _log.Errors);
        Assert.Empty(_calls);
    }

    [Fact]
    public void An_event_without_listeners_only_warns()
    {
        _bus.Publish("Nobody", 3);
        _bus.Update();
        Assert.Equal(["PubSubManager.Notice: 未找到订阅消息 [Nobody] 的监听器！"], _log.Warnings);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_record_without_callback_warns_with_its_target()
    {
        // Built by hand with neither callback set, the record enters through AddSub and so
        // bypasses Register.
        var data = new SubscribeData { MsgId = "E", TargetId = 9 };
        _bus.AddSub(data);
        _bus.Notice(["E", null]);
        Assert.Equal(["PubSubManager.Notice: 消息 [E] 的回调方法为空，TargetId=9"], _log.Warnings);
    }

    [Fact]
    public void Payloads_arrive_as_published()
    {
        var received = new List<object?>();
        _bus.Register("E", 1, received.Add);
        var list = new List<int> { 1 };
        _bus.Publish("E", null);
        _bus.Publish("E", 3);
        _bus.Publish("E", 0.25f);
        _bus.Publish("E", true);
        _bus.Publish("E", list);
        _bus.Update();
        Assert.Equal([null, 3, 0.25f, true, list], received);
        // Boxing must keep the exact type: a handler that casts the payload to float would throw
        // if it arrived as a double.
        Assert.IsType<float>(received[2]);
    }

    [Fact]
    public void Handlers_may_remove_and_add_subscriptions_during_delivery()
    {
        // C removes itself and A; B adds D. A was removed before its turn and D was added during
        // the walk, so neither is called for this event.
        _bus.Register("E", 1, () => _calls.Add("A"));
        _bus.Register("E", 2, () => { _calls.Add("B"); _bus.Register("E", 4, () => _calls.Add("D")); });
        _bus.Register("E", 3, () => { _calls.Add("C"); _bus.unRegister(3); _bus.unRegister(1); });
        _bus.Publish("E");
        _bus.Update();
        Assert.Equal(["C", "B"], _calls);

        // E now holds B and D, and D is the later one, so it comes first. B tries to add D again
        // on this pass, which still adds no call to the event under way.
        _calls.Clear();
        _bus.Publish("E");
        _bus.Update();
        Assert.Equal(["D", "B"], _calls);
    }

    [Fact]
    public void A_removed_handler_is_not_called_twice_when_the_list_shifts()
    {
        _bus.Register("E", 1, () => _calls.Add("A"));
        _bus.Register("E", 2, () => _calls.Add("B"));
        // The list is A, B, C and the walk runs from the end. Removing A while C runs moves B from
        // index 1 to 0 and C from 2 to 1, so merely stepping down to index 1 would call C again.
        _bus.Register("E", 3, () => { _calls.Add("C"); _bus.unRegister(1); });
        _bus.Publish("E");
        _bus.Update();
        Assert.Equal(["C", "B"], _calls);
    }

    private sealed class Handler(List<string> calls, string name)
    {
        public void OnEvent() => calls.Add(name);
        public void OnParam(object? param) => calls.Add(name + param);
    }
}
