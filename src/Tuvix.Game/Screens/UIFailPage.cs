/*
 * Ends a lost level in one of two ways. InitView clears the retry flag and tracks the loss; then
 * BtnRetryClick publishes the restart event, or Close clears the level and shows the home page.
 * The _retrying flag joins the two paths, so that a Close arriving after a retry does not also go
 * home.
 */
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.UI.Templates;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The loss screen: retry the same level, or go home.</summary>
public sealed class UIFailPage : LevelDialog
{
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AButton> BtnRetryChild = Children.Add<AButton>("BtnRetry");

    public AButton? BtnRetry;
    private bool _retrying;

    public override AButton? MainButton => BtnRetry;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        BtnRetry = GetUIComponent(BtnRetryChild);
        BtnRetry?.SetClickCallback(BtnRetryClick);
    }

    public override void InitView()
    {
        base.InitView();
        _retrying = false;
        Track(GameTrackEventConfig.Level_lose, ("lose_type", 1));
        // Daily holds a date only for a daily puzzle, so an ordinary level skips this event.
        if (LevelController.Instance.Daily is { } day)
            Track(DailyChallenge.LoseEvent, ("date", DailyChallenge.DateText(day)));
        Track(GameTrackEventConfig.USER_LEVEL_LOSE, ("lose_type", 1), ("w_level_progress", LevelController.Instance.GetLevelProgress()));
        Track(GameTrackEventConfig.Lose_popup);
    }

    public void BtnRetryClick()
    {
        GlobalConfig.CheckInterAd_LevelFail();
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelRestart, (object)2);
        // Set before the view is closed, so a Close call that follows from it returns before
        // clearing the restarted level.
        _retrying = true;
        UIManager.Instance.CloseView(UiData.ID);
        Track(GameTrackEventConfig.Lose_close, ("close_type", 0));
    }

    /// <summary>Goes home.</summary>
    public override void Close()
    {
        UIManager.Instance.CloseView(UiData.ID);
        if (_retrying) return;
        LevelController.Instance.ClearAll();
        UIManager.Instance.ShowViewAsync(UIConfig.UIHomePage, null, null);
        // close_type tells the two exits apart: 0 for a retry, 1 for going home.
        Track(GameTrackEventConfig.Lose_close, ("close_type", 1));
    }
}
