/*
 * Runs at most one tutorial step at a time, held in guideCommand. Init subscribes to the exit
 * events, collects the steps not yet recorded as done and starts the timer; ShowGuide then
 * activates a step. Each timer tick updates that step until its IsFinish is set, when GuidFinish
 * ends it, while an exit event ends it early through ExitAndSaveGuide. Both endings record the
 * step if its IsSave is true, but only GuidFinish publishes the completion event.
 */
using System.Collections.Immutable;
using System.Globalization;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Player;

namespace Tuvix.Screens;

/// <summary>Owns the tutorial steps not yet done, runs the active one on a short timer and records completion.</summary>
public sealed class GuideController : Singleton<GuideController>
{
    public const string TAG = "Guide";

    public PlayerSaveData? playerSaveData;
    public bool IsGuiding;
    public GuideType Type = GuideType.None;
    public GuideCommand? guideCommand;
    public Dictionary<GuideType, GuideCommand> guideCommandDic = new();
    public float interval = 0.05f;

    private static readonly ImmutableArray<string> ExitEvents =
    [
        GameGlobalEventConfig.EventId_Guide_Exit,
        GameGlobalEventConfig.EventId_Game_LevelStart,
        GameGlobalEventConfig.EventId_Game_LevelNext,
        GameGlobalEventConfig.EventId_Game_LevelRestart,
        GameGlobalEventConfig.EventId_Game_LevelExit,
        GameGlobalEventConfig.EventId_Game_LevelRevive,
    ];

    /// <summary>Called once at startup, after the save records are loaded.</summary>
    public void Init()
    {
        var bus = PubSubManager.Instance;
        int id = ObjectIds.Of(this);
        bus.unRegister(id);
        foreach (string e in ExitEvents)
            bus.Register(e, id, OnGuideExit);
        // Must come before the steps are added, since AddGuideCommand checks completion against
        // this record. With no record, every step counts as not done.
        playerSaveData = DataSaveManager.Instance.GetData(DataSaveManager.PlayerSaveData) as PlayerSaveData;
        guideCommandDic.Clear();
        AddGuideCommand(new GuideCommondStep1());
        AddGuideCommand(new GuideCommondStep2());
        AddGuideCommand(new GuideCommondStep3());
        TimerManager.Instance.UnRegister(id);
        TimerManager.Instance.Register(interval, id, Update, loop: true);
    }

    private void AddGuideCommand(GuideCommand command)
    {
        if (IsShowGuide(command.GuideType))
            guideCommandDic[command.GuideType] = command;
    }

    /// <summary>
    /// The enum's number as text is the key in the save record, so renumbering GuideType would
    /// match old records to other steps.
    /// </summary>
    private static string Key(GuideType type) => ((int)type).ToString(CultureInfo.InvariantCulture);

    public bool IsShowGuide(GuideType type) => !IsCompleteGuide(type);

    public bool IsCompleteGuide(GuideType type) => playerSaveData?.guideDic.ContainsKey(Key(type)) == true;

    public void ShowGuide(GuideType type)
    {
        if (guideCommand != null || IsGuiding)
        {
            LogManager.LogWarning($"[{TAG}] 引导进行中。。。" + (guideCommand != null ? guideCommand.GuideType.ToString() : "空.."));
            return;
        }
        if (!guideCommandDic.TryGetValue(type, out GuideCommand? command))
        {
            LogManager.LogWarning($"[{TAG}] 不存在引导指令。。。{type}");
            return;
        }
        guideCommand = command;
        // Exec only requests the overlay; the step's Init and OnEnter run from the overlay's open
        // callback, so timer ticks may reach its Update before them.
        command.Exec();
        Type = type;
        IsGuiding = true;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Guide_Start, type);
    }

    /// <summary>
    /// Clears only the flag. The step in guideCommand stays active, so ShowGuide still refuses
    /// another one.
    /// </summary>
    public void CloseGuide() => IsGuiding = false;

    public void SaveGuide(GuideType type)
    {
        if (!IsCompleteGuide(type))
            SaveGuideData(type);
        IsGuiding = false;
        Type = GuideType.None;
    }

    public void SaveGuideData(GuideType type)
    {
        if (playerSaveData == null)
            return;
        // Completion is the presence of the key; IsCompleteGuide does not read the 1.
        playerSaveData.guideDic[Key(type)] = 1;
        // A recorded step can't be shown again, whereas one with IsSave false stays in the
        // dictionary and can.
        guideCommandDic.Remove(type);
        DataSaveManager.Instance.SaveData(DataSaveManager.PlayerSaveData);
    }

    private void OnGuideExit(object? _) => ExitAndSaveGuide();

    /// <summary>
    /// Leaving early also counts as done when IsSave is true, so the step does not come back.
    /// Without an active step this only clears the flag.
    /// </summary>
    public void ExitAndSaveGuide()
    {
        if (guideCommand is { } command)
        {
            LogManager.Log($"[{TAG}] 退出{command.GuideType}引导。。。");
            if (command.IsSave)
                SaveGuide(command.GuideType);
            command.Destroy();
        }
        guideCommand = null;
        IsGuiding = false;
    }

    public void Update()
    {
        if (guideCommand is not { } command)
            return;
        if (command.IsFinish)
            GuidFinish();
        else
            command.Update(interval);
    }

    public void GuidFinish()
    {
        if (guideCommand is not { } command)
            return;
        GuideType type = command.GuideType;
        LogManager.Log($"[{TAG}] 完成{type}引导。。。");
        if (command.IsSave)
            SaveGuide(type);
        command.Destroy();
        guideCommand = null;
        IsGuiding = false;
        // Published after guideCommand and IsGuiding are cleared, so a handler may call ShowGuide
        // for the next step without being refused.
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Guide_Complete, type);
    }
}
