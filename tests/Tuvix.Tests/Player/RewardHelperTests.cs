/*
 * Drives the static reward queue with a view supplied by the tests, which keeps the close callback
 * until a test calls it. A reward added while nothing is shown is displayed at once, later ones
 * wait, and each close brings up the next. When the last one closes, an end event with a shop
 * entry id goes on the bus, and PlayerScope records it once a frame has run.
 */
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Player;
using Xunit;

namespace Tuvix.Tests.Player;

public sealed class RewardHelperTests : IDisposable
{
    private const string End = GameGlobalEventConfig.EventId_Reward_DequeueRewardQueueEnd;
    private readonly PlayerScope _scope = new(End);
    private readonly List<(RewardInfo[] Infos, Action? Close)> _shown = new();

    public RewardHelperTests() => Reset();

    public void Dispose()
    {
        Reset();
        _scope.Dispose();
    }

    /// <summary>
    /// RewardHelper keeps its queue, flag, shop entry and view in static members, so they are
    /// cleared both before and after each test.
    /// </summary>
    private static void Reset()
    {
        RewardHelper.rewardQueue.Clear();
        RewardHelper.rewardQueueFlag = false;
        RewardHelper.rewardQueueShopCfgId = 0;
        RewardHelper.RewardView = null;
    }

    private static RewardInfo[] Coins(int n) => [new RewardInfo { id = (int)ItemId.金币, count = n, itemType = (int)ItemType.Common }];

    private void HoldingView() => RewardHelper.RewardView = (infos, open, close, box, vip) =>
    {
        open?.Invoke();
        _shown.Add((infos, close));
    };

    private List<object?> Ends()
    {
        // Bus events wait until a frame runs, so the payloads are read only after one step.
        _scope.Deliver();
        return _scope.PayloadsOf(End);
    }

    [Fact]
    public void Queued_rewards_are_shown_one_after_another_and_the_end_names_the_latest_shop_entry()
    {
        HoldingView();
        RewardHelper.AddOnRewardQueue(Coins(1), 3001, 0, "shop");
        RewardHelper.AddOnRewardQueue(Coins(2), 3002, 0, "shop");
        RewardHelper.AddOnRewardQueue(Coins(3), 4001, 0, "shop");
        Assert.Single(_shown);
        Assert.Equal(2, RewardHelper.rewardQueue.Count);
        Assert.Equal(4001, RewardHelper.rewardQueueShopCfgId);

        _shown[0].Close!();
        Assert.Equal(2, _shown[1].Infos[0].count);
        _shown[1].Close!();
        Assert.Equal(3, _shown[2].Infos[0].count);
        // The third reward is still on screen here, so the end must not be announced although the
        // queue itself is empty.
        Assert.Empty(Ends());
        Assert.True(RewardHelper.rewardQueueFlag);

        _shown[2].Close!();
        Assert.Equal([4001], Ends());
        Assert.False(RewardHelper.rewardQueueFlag);
        Assert.Equal(0, RewardHelper.rewardQueueShopCfgId);
    }

    [Fact]
    public void Without_a_view_each_display_closes_at_once()
    {
        RewardHelper.AddOnRewardQueue(Coins(1), 3001, 0, "shop");
        RewardHelper.AddOnRewardQueue(Coins(2), 3002, 0, "shop");
        Assert.False(RewardHelper.rewardQueueFlag);
        // Each add starts and finishes its own run, hence two end events instead of one.
        Assert.Equal([3001, 3002], Ends());
    }

    [Fact]
    public void A_failing_view_or_one_closing_twice_never_stalls_or_skips_the_queue()
    {
        var calls = 0;
        RewardHelper.RewardView = (infos, open, close, box, vip) =>
        {
            calls++;
            if (calls == 1)
                throw new InvalidOperationException("no such view");
            _shown.Add((infos, close));
        };
        // The flag claims that a display is in progress, so the three adds below only queue up and
        // the test starts the run itself.
        RewardHelper.rewardQueueFlag = true;
        RewardHelper.AddOnRewardQueue(Coins(1), 1, 0, "a");
        RewardHelper.AddOnRewardQueue(Coins(2), 2, 0, "b");
        RewardHelper.AddOnRewardQueue(Coins(3), 3, 0, "c");
        RewardHelper.DequeueRewardQueue(); // the first throws and is closed for it: the second shows
        Assert.Contains(_scope.Log.Errors, e => e.Contains("no such view", StringComparison.Ordinal));
        Assert.Equal(2, _shown.Single().Infos[0].count);
        _shown[0].Close!();
        // A second call of the same close must do nothing; if it advanced the queue, the end would
        // be announced while the third reward is still open.
        _shown[0].Close!();
        Assert.Equal(2, _shown.Count);
        Assert.Empty(Ends());
        _shown[1].Close!();
        Assert.Equal([3], Ends());
    }

    [Fact]
    public void OnReward_hands_its_callbacks_to_the_view()
    {
        var opened = 0;
        var closed = 0;
        HoldingView();
        RewardHelper.OnReward(Coins(5), () => opened++, () => closed++, 7, "win");
        Assert.Equal(1, opened);
        _shown.Single().Close!();
        Assert.Equal(1, closed);
        RewardHelper.OnReward(Coins(5), 7, "win");
        Assert.Null(_shown[1].Close);
    }
}
