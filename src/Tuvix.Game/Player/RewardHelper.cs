using Tuvix.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Player;

/// <summary>
/// Hands reward lists over to be credited and shown, one display after another through a queue.
/// The reward view is a seam (<see cref="RewardView"/>); while no view is registered a display
/// closes at once, so the queue never stays busy.
/// </summary>
public static class RewardHelper
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Queue<Action> rewardQueue = new();
        public bool rewardQueueFlag;
        public int rewardQueueShopCfgId;
        public Action<RewardInfo[], Action?, Action?, int, bool>? RewardView;
    }

    private static State S => WorldState.Current.Get<State>();

    public static Queue<Action> rewardQueue { get => S.rewardQueue; set => S.rewardQueue = value; }
    public static bool rewardQueueFlag { get => S.rewardQueueFlag; set => S.rewardQueueFlag = value; }
    public static int rewardQueueShopCfgId { get => S.rewardQueueShopCfgId; set => S.rewardQueueShopCfgId = value; }

    /// <summary>
    /// Shows a reward list: (infos, openCB, closeCB, boxId, isVip). It must call closeCB when the
    /// display closes. Registered by the screens.
    /// </summary>
    public static Action<RewardInfo[], Action?, Action?, int, bool>? RewardView { get => S.RewardView; set => S.RewardView = value; }

    public static void OnReward(RewardInfo[] infos, int boxId, string scene) => OnReward(infos, null, null, boxId, scene);

    public static void OnReward(RewardInfo[] infos, Action? openCB, Action? closeCB, int boxId, string scene)
    {
        OnRewardSaveData(infos);
        OnRewardShowView(infos, openCB, closeCB, boxId, false);
    }

    /// <summary>
    /// Credits a reward list to the inventory. A completed purchase credits its goods here (scaled by
    /// the bought quantity), so the buyer's callback only refreshes what it shows.
    /// </summary>
    public static void OnRewardSaveData(RewardInfo[] infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        foreach (var info in infos)
        {
            if (info != null && info.count > 0)
                ItemController.Instance.AddItem(info.id, info.count);
        }
    }

    public static void OnRewardShowView(RewardInfo[] infos, Action? openCB, Action? closeCB, int boxId, bool isVip)
    {
        var view = RewardView;
        if (view == null)
        {
            LogManager.Log($"No reward view registered: {infos.Length} reward(s) of box {boxId} not shown.");
            openCB?.Invoke();
            closeCB?.Invoke();
            return;
        }
        var closed = false;
        Action? close = closeCB == null ? null : () =>
        {
            if (closed)
                return;
            closed = true;
            closeCB();
        };
        try
        {
            view(infos, openCB, close, boxId, isVip);
        }
        catch (Exception ex)
        {
            // A view that failed to open never closes: close for it, or the queue stays busy.
            LogManager.LogError("Reward view failed: " + ex);
            close?.Invoke();
        }
    }

    public static void AddOnRewardQueue(RewardInfo[] infos, int shopCfgId, int boxId, string scene)
    {
        rewardQueueShopCfgId = shopCfgId;
        // The goods of a queued display were credited by its caller; the queue only shows them.
        if (rewardQueueFlag)
        {
            rewardQueue.Enqueue(() => OnRewardShowView(infos, null, DequeueRewardQueue, boxId, false));
            return;
        }
        rewardQueueFlag = true;
        OnRewardShowView(infos, null, DequeueRewardQueue, boxId, false);
    }

    public static void DequeueRewardQueue()
    {
        if (rewardQueue.Count == 0)
        {
            rewardQueueFlag = false;
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Reward_DequeueRewardQueueEnd, rewardQueueShopCfgId);
            rewardQueueShopCfgId = 0;
            return;
        }
        rewardQueue.Dequeue()();
    }
}
