using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Tweening;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Traffic;

namespace Tuvix.Session;

public sealed partial class LevelController
{
    /// <summary>Refresh booster: swaps colours among regions of equal layer and size.</summary>
    public void RefreshMan()
    {
        if (GlobalConfig.IsOnPropItemAnim) return;
        LevelRecorder.Note("booster: refresh");
        GlobalConfig.IsOnPropItemAnim = true;
        try
        {
            _levelManager?.RefreshMan();
        }
        finally
        {
            GlobalConfig.IsOnPropItemAnim = false;
        }
        LevelEvents.Track(GameTrackEventConfig.Prop_cost, "prop_id", GlobalConfig.PropRewardsId[ItemId.刷新小人]);
    }

    /// <summary>Arms the flying saucer: the next released group is lifted away.</summary>
    public void UFOMan()
    {
        LevelRecorder.Note("booster: saucer armed");
        GlobalConfig.IsOnUseUFOItem = true;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_PropItem_UseUFO);
        LevelEvents.Track(GameTrackEventConfig.Prop_cost, "prop_id", GlobalConfig.PropRewardsId[ItemId.UFO吸走]);
    }

    /// <summary>Disarms an armed saucer and gives its item back.</summary>
    public void CheckIsOnUseUfo()
    {
        if (!GlobalConfig.IsOnUseUFOItem) return;
        GlobalConfig.IsOnUseUFOItem = false;
        ItemController.Instance.AddItem(ItemId.UFO吸走, 1);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_PropItem_CancelUFOUFO);
        AudioManager.Instance.PlayAudio("ClickStickmen");
    }

    /// <summary>Whether the clear booster would move anybody now: an unlocked waiting slot holds people.</summary>
    public bool HasPeopleToClear
    {
        get
        {
            if (_levelManager?.SlotsContro is not { } slots) return false;
            foreach (var slot in slots.oneSlotContros)
            {
                if (!slot.IsLock && slot.ManCount > 0) return true;
            }
            return false;
        }
    }

    /// <summary>Clear booster: the two rearmost occupied waiting slots are emptied onto buses.</summary>
    public void ClearMan()
    {
        LevelRecorder.Note("booster: clear");
        EmptyRearSlots();
        LevelEvents.Track(GameTrackEventConfig.Prop_cost, "prop_id", GlobalConfig.PropRewardsId[ItemId.清除小人]);
    }

    /// <summary>Unlocks the first locked waiting slot, if any.</summary>
    public void AddSlot()
    {
        var slot = _levelManager?.SlotsContro?.GetLockSlot();
        LevelRecorder.Note(slot != null ? "slot unlocked" : "no slot to unlock");
        if (slot != null) slot.IsLock = false;
    }

    /// <summary>Play resumes; the holding slot and the two rearmost occupied waiting slots are emptied onto buses.</summary>
    public void Revive()
    {
        LevelRecorder.Note("revived");
        // A revive gives the next stay in the holding slot its full two seconds.
        CheckGameTime = 0f;
        SetGameState(GameState.Play);
        var holding = _levelManager?.TempOneSlotContro;
        if (holding != null) ForceManToBus(holding.GetManList(true));
        EmptyRearSlots();
    }

    private void EmptyRearSlots()
    {
        var slots = _levelManager?.SlotsContro;
        if (slots == null) return;
        for (int i = 0; i < 2; i++) ForceManToBus(slots.GetBackOneContro(true));
    }

    /// <summary>Seats people of one colour on the buses of that colour with free seats, wherever they are.</summary>
    public void ForceManToBus(List<ManEntity> mans)
    {
        if (mans.Count == 0) return;
        var contro = _levelManager?.BusContro;
        if (contro == null) return;
        var color = mans[0].ManData.ColorType;
        var given = contro.GetAllHasSeatSBus(color);
        var buses = new List<BusEntity>(given);
        var people = new List<ManEntity>(mans);
        given.Clear();
        mans.Clear();
        foreach (var bus in buses)
        {
            if (people.Count == 0) break;
            int k = Math.Min(bus.RemainingSeats, people.Count);
            for (int i = 0; i < k; i++) bus.AddMan(people[i]);
            people.RemoveRange(0, k);
        }
    }
}
