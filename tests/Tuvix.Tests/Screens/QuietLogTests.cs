/*
 * Plays levels one to three with the real launcher and checks that the run logs no error. Each
 * round waits for home or for the level itself, starts it if home is up, lets PlayToWin tap groups
 * away until the win screen shows, then closes that screen with BtnCost. The fixture's tracker and
 * the log capture gather over the whole run and are read only after the app has quit.
 */
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Core;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>A player's first levels, from home through the win screens, leave no error in the log.</summary>
public sealed class QuietLogTests : IDisposable
{
    private readonly LauncherFixture _app = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _app.Dispose();
        _log.Dispose();
    }

    private static LevelController Session => LevelController.Instance;

    /// <summary>Taps the first group that can leave whenever the board takes a release, until the win screen opens.</summary>
    private bool PlayToWin()
    {
        var host = _app.Host!;
        // The budget of 18000 frames turns a stuck board into a false result instead of an endless
        // loop.
        for (int frame = 0; frame < 30 * 600; frame++)
        {
            if (UIManager.Instance.IsShowView(UIConfig.UISettlementPage)) return true;
            // The checks short-circuit, so leavable groups are asked for only on a loaded, settled
            // board; a null or empty list, or no tap point, just lets the frame pass.
            if (!Session.isLoading && Session.CanReleaseNow && Session.IsBoardSettled
                && Session.GetLeavableUnits() is { Count: > 0 } units
                && LevelController.TapPoint(units[0].GridPieces[0].ManEntity!) is { } at)
            {
                host.Pointer.Tap(at);
            }
            host.Step();
        }
        return false;
    }

    private static bool InPlay(int level) =>
        !Session.isLoading && Session.GetLevelData() != null && Session.LevelId == level && GameManager.Instance!.gameState == GameState.Play;

    [Fact]
    public void Levels_one_to_three_played_from_home_log_no_error_and_clicks_carry_an_empty_property_set()
    {
        _app.StorePlayer(1, "1", "2", "3");
        _app.Start();
        PellumSDK_Desktop.AdvertSeconds = 0f;
        for (int level = 1; level <= 3; level++)
        {
            // Home opens between levels (the game may also go straight into the next one).
            Assert.True(_app.WaitUntil(() => UIManager.Instance.IsShowView(UIConfig.UIHomePage) || InPlay(level)), $"neither home nor level {level} showed");
            if (UIManager.Instance.IsShowView(UIConfig.UIHomePage))
                _app.Click(((UIHomePage)UIManager.Instance.GetView(UIConfig.UIHomePage)!).StartBtn!);
            Assert.True(_app.WaitUntil(() => InPlay(level)), $"level {level} did not load");
            Assert.True(PlayToWin(), $"level {level} was not won");
            _app.Host!.Step(20);
            var win = (UISettlementPage)UIManager.Instance.GetView(UIConfig.UISettlementPage)!;
            _app.Click(win.BtnCost!);
            Assert.True(_app.WaitUntil(() => !UIManager.Instance.IsShowView(UIConfig.UISettlementPage)), "the win screen stayed");
        }
        // Three wins from stored level 1 leave the player on level 4.
        Assert.Equal(4, LauncherFixture.Player.level);
        _app.Quit();

        Assert.Empty(_log.Errors);
        var clicks = _app.Tracker.Events.Where(e => e.Name == GameTrackEventConfig.USER_LEVEL_ACTION).ToList();
        // Assert.All passes on an empty list, so this proves that clicks were tracked at all.
        Assert.NotEmpty(clicks);
        Assert.All(clicks, c => Assert.Empty(c.Properties));
        Assert.Contains(_app.Tracker.Events, e => e.Name == GameTrackEventConfig.Win_popup);
    }
}
