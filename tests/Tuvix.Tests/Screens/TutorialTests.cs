/*
 * Drives the tutorial through the launched game and checks which step shows, what ends it and what
 * is stored. A test stores a player if it needs one, starts the app, publishes a level start where
 * home comes first, and waits in WaitForStep. Release and Restart then publish the events that a
 * group's departure and a level restart would send, so no board tap is needed. Results are read
 * from the guide controller, the guide page, the player's guideDic, the tracker and the captured
 * log.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Core;
using Tuvix.Traffic;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>The tutorial in the real game: which steps a level offers, what ends them and that done stays done.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly LauncherFixture _app = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _app.Dispose();
        _log.Dispose();
    }

    private static GuideController Guide => GuideController.Instance;
    private static UIGuidePage? Page => UIManager.Instance.GetView(UIConfig.UIGuidePage) as UIGuidePage;
    private static bool Showing => UIManager.Instance.IsShowView(UIConfig.UIGuidePage);

    /// <summary>
    /// The step type alone is not enough: the page must be shown and its text object active, or a
    /// test could read the page before it is laid out. The null-conditional chain yields false
    /// while there is no page.
    /// </summary>
    private bool WaitForStep(GuideType type) =>
        _app.WaitUntil(() => Guide.Type == type && Showing && Page?.GrideTextTran?.GameObject.ActiveSelf == true);

    /// <summary>Announces a release whose first person has the colour (as a tap of that group does).</summary>
    private void Release(ColorType color)
    {
        // The person is built by hand and stands on no cell, so the board itself does not change;
        // only the colour of the first list entry matters to these tests.
        var man = new GameObject("Released").AddComponent<ManEntity>();
        man.ManData = new ManData(color, false, 1);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_ReleaseMan, new List<ManEntity> { man });
        // Gives listeners 0.2 s to react before the caller asserts on the guide's state.
        _app.Host!.Seconds(0.2f);
    }

    private void Restart()
    {
        // Loading has to finish before the extra 0.3 s counts, otherwise a check that nothing is
        // showing could pass simply because the level is not there yet.
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelRestart, 1);
        Assert.True(_app.WaitUntil(() => !LevelController.Instance.isLoading && LevelController.Instance.GetLevelData() != null));
        _app.Host!.Seconds(0.3f);
    }

    [Fact]
    public void A_new_player_sees_step_one_over_level_one_until_a_green_group_leaves_and_never_again()
    {
        var host = _app.Start();
        Assert.True(WaitForStep(GuideType.Step1), "step 1 was not shown");
        var page = Page!;
        Assert.Equal(LanguageManager.GetLanguageTxt(33), page.GrideText!.text);
        Assert.Contains(_log.Infos, l => l.Contains("引导执行...Step1", StringComparison.Ordinal));
        Assert.Equal(["1"], _app.Tracker.Values(GameTrackEventConfig.Guide_open, "guide_id").Select(v => v?.ToString()));

        // The finger stands on the cell (2, 0, 2) as the board camera shows it; the text is 200 above
        // it, or below the hand when the slot row leaves no room above.
        var cell = (GridPiece)LevelController.Instance.GetLevelData()!.GetGridPieceByGridPosition(new SerializableVector3Int(2, 0, 2));
        // Screen pixels are converted into the finger's parent rectangle, because AnchoredPosition
        // is measured in that space and not in pixels.
        Vector3 screen = Camera.Main!.WorldToScreenPoint(cell.centerPoint!.Position);
        var parent = page.fingerTran!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local));
        Assert.Equal(local + new Vector2(-10, 8), page.fingerTran.AnchoredPosition);
        var textY = page.GrideTextTran!.AnchoredPosition.Y;
        // Half the height turns the text's centre into its top edge, which the second placement is
        // measured by. For a target at Y 100 the text's centre stands at 300, or its top edge
        // stands TextBelowGap under 100.
        var half = page.GrideTextTran.Rect.Height * 0.5f;
        Assert.True(Math.Abs(textY - (local.Y + 200)) < 1e-3f || Math.Abs(textY + half - (local.Y - UIGuidePage.TextBelowGap)) < 1e-3f,
            $"the text stands at {textY} for a finger at {local.Y}");
        Assert.True(page.fingerTran.GameObject.ActiveSelf);
        Assert.False(page.mask!.GameObject.ActiveSelf);
        Assert.False(page.whileMask!.ActiveSelf);

        // The finger taps gently: its picture moves and comes back.
        var icon = page.fingerTran.Transform.Find("FingerIcon")!;
        // Rounded heights go into a set, so movement of less than a unit does not count; more than
        // three different values in 20 frames prove real motion.
        var seen = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            seen.Add(MathF.Round(icon.LocalPosition.Y));
        }
        Assert.True(seen.Count > 3, "the finger does not move");

        // A release of another colour must leave the step running and unrecorded, which shows that
        // the colour is checked and not just the event.
        Release(ColorType.红);
        Assert.Equal(GuideType.Step1, Guide.Type);
        Assert.True(Showing);
        Assert.False(Guide.IsCompleteGuide(GuideType.Step1));

        Release(ColorType.绿);
        Assert.False(Showing);
        Assert.True(Guide.IsCompleteGuide(GuideType.Step1));
        // Both values are compared, since a guide with no type that still counted as guiding would
        // not be idle.
        Assert.Equal((GuideType.None, false), (Guide.Type, Guide.IsGuiding));
        Assert.Contains(_log.Infos, l => l.Contains("完成Step1引导。。。", StringComparison.Ordinal));
        Assert.Equal(["1"], _app.Tracker.Values(GameTrackEventConfig.Guide_close, "guide_id").Select(v => v?.ToString()));

        // Replaying level 1 shows nothing, and neither does a new start of the app.
        Restart();
        Assert.False(Showing);
        // Starts the app a second time on the same fixture. The stored key "1" is checked first,
        // so the missing step is put down to the saved record.
        _app.Start();
        Assert.True(LauncherFixture.Player.guideDic.ContainsKey("1"));
        _app.Host!.Seconds(1f);
        Assert.Equal(1, LevelController.Instance.LevelId);
        // Without a loaded level 1, the hidden page below would prove nothing.
        Assert.NotNull(LevelController.Instance.GetLevelData());
        Assert.False(Showing);
        Assert.DoesNotContain(GuideType.Step1, Guide.guideCommandDic.Keys);
    }

    [Fact]
    public void Restarting_level_two_during_step_two_records_it_and_step_three_follows()
    {
        _app.StorePlayer(2);
        _app.Start();
        // A player stored at level 2 does not enter the level by starting the app alone, so the
        // start event is published here.
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);
        Assert.True(WaitForStep(GuideType.Step2), "step 2 was not shown");
        Assert.Equal(LanguageManager.GetLanguageTxt(34), Page!.GrideText!.text);

        // A restart in the middle of step 2 counts as completing it: the step is logged as left,
        // recorded as done, and step 3 comes next.
        Restart();
        Assert.Contains(_log.Infos, l => l.Contains("退出Step2引导。。。", StringComparison.Ordinal));
        Assert.True(Guide.IsCompleteGuide(GuideType.Step2));
        Assert.True(WaitForStep(GuideType.Step3), "step 3 did not follow");
        Assert.Equal(LanguageManager.GetLanguageTxt(35), Page!.GrideText!.text);

        // A pink release is not what step 3 waits for; a yellow one ends it.
        Release(ColorType.粉);
        Assert.Equal(GuideType.Step3, Guide.Type);
        Release(ColorType.黄);
        Assert.False(Showing);
        // Keys are sorted because a dictionary promises no order. They are the step numbers "2"
        // and "3", while the tracker names the same steps "2_1" and "2_2".
        Assert.Equal(["2", "3"], LauncherFixture.Player.guideDic.Keys.Order());
        Assert.Equal(["2_1", "2_2"], _app.Tracker.Values(GameTrackEventConfig.Guide_open, "guide_id").Select(v => v?.ToString()));
    }

    [Fact]
    public void Level_two_flows_from_the_pink_step_to_the_yellow_one()
    {
        _app.StorePlayer(2);
        _app.Start();
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);
        Assert.True(WaitForStep(GuideType.Step2));
        // Here step 2 ends by its own colour and not by a restart; its command must be gone while
        // that of step 3 remains.
        Release(ColorType.粉);
        Assert.True(WaitForStep(GuideType.Step3), "step 3 did not follow the pink release");
        Assert.DoesNotContain(GuideType.Step2, Guide.guideCommandDic.Keys);
        Assert.Contains(GuideType.Step3, Guide.guideCommandDic.Keys);
    }

    [Fact]
    public void The_tip_over_a_group_close_under_the_slot_row_is_lowered_to_leave_the_slots_and_their_numbers_free()
    {
        _app.StorePlayer(2);
        _app.Start();
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);
        Assert.True(WaitForStep(GuideType.Step2));
        _app.Host!.Step(2);
        var page = Page!;
        var text = page.GrideTextTran!;
        var parent = text.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        // Brings a world position into the text's parent rectangle, so slots, numbers and text can
        // be compared by Y in one space.
        Vector2 Local(Vector3 world)
        {
            var screen = Camera.Main!.WorldToScreenPoint(world);
            Assert.True(parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local));
            return local;
        }
        // Top edge of the text: with its centre at 300 and a height of 80 this gives 340, and each
        // slot must project above that.
        float top = text.AnchoredPosition.Y + text.Rect.Height * 0.5f;
        foreach (var slot in LevelManager.Instance!.SlotsContro!.oneSlotContros)
        {
            Assert.True(top < Local(slot.Transform.Position).Y, "the tip covers a slot");
            // The number needs SlotRowMargin of clear space over the text, while the slot itself
            // only has to stay above it.
            Assert.True(top < Local(slot.numberText!.Transform.Position).Y - UIGuidePage.SlotRowMargin, "the tip covers a slot's number");
        }
        // Taking the finger's own offset away gives back the point it aims at, which the text's
        // distances are measured from.
        var finger = page.fingerTran!.AnchoredPosition - UIGuidePage.FingerOffset;
        // Above the finger, lowered no closer than the minimum; or, with no room left above, below the hand.
        float above = text.AnchoredPosition.Y - finger.Y;
        Assert.True(above >= UIGuidePage.TextMinOffsetY && above <= UIGuidePage.TextOffsetY
            || Math.Abs(top - (finger.Y - UIGuidePage.TextBelowGap)) < 1e-3f, $"the text stands {above} from the finger");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void With_every_step_done_or_past_level_two_nothing_is_shown(int level)
    {
        // Levels 1 and 2 are tried with all three steps stored as done, level 3 with none, so
        // there the level alone must keep the tutorial away.
        string[] done = level <= 2 ? ["1", "2", "3"] : [];
        _app.StorePlayer(level, done);
        _app.Start();
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);
        Assert.True(_app.WaitUntil(() => !LevelController.Instance.isLoading && LevelController.Instance.GetLevelData() != null));
        _app.Host!.Seconds(0.5f);
        Assert.False(Showing);
        Assert.Equal(GuideType.None, Guide.Type);
        // The log is checked too, because a step that opened and closed before the wait ended
        // would leave the page hidden.
        Assert.DoesNotContain(_log.Infos, l => l.Contains("引导执行", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_file_opened_directly_teaches_nothing_even_for_a_new_player()
    {
        var bytes = File.ReadAllBytes(AssetCatalog.ResolvePath("Assets/Adr/LevelsCfgs/Bin/LevCfg_1.bytes"));
        // The level is started from its bytes instead of the player's progress. LevelId still
        // reads 1, so the id alone cannot decide whether to teach; IsCurrentLevelOpen is false
        // here.
        _app.Start(() => LevelController.Instance.StartLevel(new TextAsset("LevCfg_1", bytes)));
        Assert.True(_app.WaitUntil(() => LevelController.Instance.GetLevelData() != null));
        _app.Host!.Seconds(0.5f);
        Assert.Equal(1, LevelController.Instance.LevelId);
        Assert.False(LevelController.Instance.IsCurrentLevelOpen);
        Assert.False(Showing);
        // An empty record shows that the steps were not marked as done either, so this player can
        // still be taught later.
        Assert.Empty(LauncherFixture.Player.guideDic);
    }

    [Fact]
    public void A_step_asked_for_while_another_runs_or_after_it_is_done_is_refused()
    {
        _app.Start();
        Assert.True(WaitForStep(GuideType.Step1));
        // The refusal names the running step, Step1, and not the Step2 that was asked for.
        Guide.ShowGuide(GuideType.Step2);
        Assert.Contains(_log.Warnings, l => l.Contains("引导进行中。。。Step1", StringComparison.Ordinal));
        Release(ColorType.绿);
        // Once step 1 is done its command no longer exists, so this refusal comes from the missing
        // command and not from a running guide.
        Guide.ShowGuide(GuideType.Step1);
        Assert.Contains(_log.Warnings, l => l.Contains("不存在引导指令。。。Step1", StringComparison.Ordinal));
        Assert.False(Showing);
    }
}
