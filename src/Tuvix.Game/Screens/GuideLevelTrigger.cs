/*
 * Fills a queue of tutorial steps from the level id once a level has loaded, then shows the first
 * one the guide controller accepts. Every guide-complete event runs the same check again, which is
 * how one step follows another. Both subscriptions last only while the behaviour is enabled.
 */
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Session;

namespace Tuvix.Screens;

/// <summary>Decides which tutorial steps a freshly loaded level offers and shows them one after another.</summary>
public sealed class GuideLevelTrigger : Behaviour
{
    public readonly Queue<GuideType> guideQueue = new();

    protected override void OnEnable()
    {
        var bus = PubSubManager.Instance;
        bus.Register(GameGlobalEventConfig.EventId_Game_LevelLoaded, ObjectIds.Of(this), OnLevelLoaded);
        bus.Register(GameGlobalEventConfig.EventId_Guide_Complete, ObjectIds.Of(this), (object? _) => CheckGuide());
    }

    protected override void OnDisable() => PubSubManager.Instance.unRegister(ObjectIds.Of(this));

    private void OnLevelLoaded(object? _)
    {
        // Cleared before the early return, so steps left from the previous level cannot show in
        // one that offers none.
        guideQueue.Clear();
        // Only the game's own levels teach; a level file opened directly does not.
        if (!LevelController.Instance.IsCurrentLevelOpen)
            return;
        switch (LevelController.Instance.LevelId)
        {
            case 1:
                guideQueue.Enqueue(GuideType.Step1);
                break;
            case 2:
                guideQueue.Enqueue(GuideType.Step2);
                guideQueue.Enqueue(GuideType.Step3);
                break;
        }
        CheckGuide();
    }

    public void CheckGuide()
    {
        var guide = GuideController.Instance;
        while (guideQueue.TryDequeue(out GuideType type))
        {
            // A refused step is dropped, not kept for later: on level 2 a refused Step2 leads to
            // Step3 within the same call.
            if (guide.IsShowGuide(type))
            {
                guide.ShowGuide(type);
                return;
            }
        }
    }
}
