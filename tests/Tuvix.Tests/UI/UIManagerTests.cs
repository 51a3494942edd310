/*
 * Drives the view manager through a headless host: templates are written for the test, shown,
 * closed and shown again, and the hook counters of the views tell what ran. Asynchronous shows
 * need the host stepped until the view is open, which ShowAndWait does, while ShowView and
 * PreloadView have finished their work when they return. The tests cover reuse and destruction,
 * opening animations, the dark mask, the sole layer, and names or ids that are not registered. A
 * UIData is changed after Template returns it and before the view is shown, since the show reads
 * it.
 */
using System.Numerics;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own host, log
    /// and UI root, and initialises the shared UIManager.Instance again.
    /// </summary>
    private readonly ViewScope _s = new();

    public void Dispose() => _s.Dispose();

    private static UIManager Views => UIManager.Instance;

    /// <summary>
    /// Steps the host until the view counts as shown, and puts the captured log errors in the
    /// failure message, so a template that fails to load explains itself. The callback runs before
    /// this returns, at the start of the opening animation, which lets callers sample the starting
    /// state.
    /// </summary>
    private T ShowAndWait<T>(string name, object? data = null, Action? ac = null) where T : UIBase
    {
        Views.ShowViewAsync(name, data, ac);
        Assert.True(_s.Settle(() => Views.IsShowView(name)), $"{name} did not open: {string.Join(" | ", _s.Log.Errors)}");
        return (T)Views.GetView(name)!;
    }

    [Fact]
    public void Show_close_show_reuses_the_object_and_plays_the_popup_again()
    {
        UIData data = _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        data.PopupType = PopupType.MinToMax;
        var scales = new List<float>();
        // The callback fetches the view through the manager because the local variable is not
        // assigned until ShowAndWait returns. It records the scale at the start of the popup, 0.1
        // for MinToMax.
        var view = ShowAndWait<HomeView>(UIConfig.UIHomePage, "first", () => scales.Add(Views.GetView(UIConfig.UIHomePage)!.Transform.LocalScale.X));
        _s.Host.Seconds(0.5f);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);

        Views.CloseView(UIConfig.UIHomePage);
        Assert.False(view.GameObject.ActiveSelf);
        // Closing detaches and deactivates the view but keeps it in the manager's map, which is
        // what makes the next show reuse the object.
        Assert.Null(view.Transform.Parent);
        Assert.Same(view, Views.GetView(UIConfig.UIHomePage));

        var again = ShowAndWait<HomeView>(UIConfig.UIHomePage, "second", () => scales.Add(Views.GetView(UIConfig.UIHomePage)!.Transform.LocalScale.X));
        Assert.Same(view, again);
        // InitEvent runs once per object, InitView once per show and RemoveView once per close.
        // Two shows with one close between them therefore give 1, 2 and 1.
        Assert.Equal(1, view.InitEvents);
        Assert.Equal(2, view.InitViews);
        Assert.Equal(1, view.RemoveViews);
        Assert.Equal(["first", "second"], view.Shown);
        Assert.Equal([0.1f, 0.1f], scales);
        Assert.Same(Views.uiLayer.panelLayer.Transform, view.Transform.Parent);
        Assert.Equal(2, _s.Log.Infos.Count(m => m == "open = UIHomePage"));
        Assert.Single(_s.Log.Infos, m => m == "close = UIHomePage");

        // A second show of a shown view runs the hooks again without re-parenting or animating it.
        _s.Host.Seconds(0.5f);
        // No step follows this call, so the hooks must have run before it returned, and a
        // restarted popup would still be visible as a scale of 0.1.
        Views.ShowViewAsync(UIConfig.UIHomePage, "third", null);
        Assert.Equal(3, view.InitViews);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
    }

    /// <summary>
    /// Slides start a full 720 units to the side or 1280 above or below, with y pointing up, so
    /// TopToBottom begins at +1280. MaxToMin stays in place and shrinks from three times its size.
    /// </summary>
    [Theory]
    [InlineData(PopupType.MaxToMin, 0f, 0f, 3f)]
    [InlineData(PopupType.LeftToRight, -720f, 0f, 1f)]
    [InlineData(PopupType.RightToLeft, 720f, 0f, 1f)]
    [InlineData(PopupType.TopToBottom, 0f, 1280f, 1f)]
    [InlineData(PopupType.BottomToTop, 0f, -1280f, 1f)]
    public void Each_opening_animation_starts_off_its_rest_state_and_ends_on_it(PopupType type, float x, float y, float scale)
    {
        UIData data = _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        data.PopupType = type;
        // Nullable so that a callback that never ran fails the comparison; a plain zero vector
        // would pass for MaxToMin, which starts at the origin.
        Vector3? start = null;
        float startScale = 0;
        var view = ShowAndWait<HomeView>(UIConfig.UIHomePage, null, () =>
        {
            var t = Views.GetView(UIConfig.UIHomePage)!.Transform;
            start = t.LocalPosition;
            startScale = t.LocalScale.X;
        });
        Assert.Equal(new Vector3(x, y, 0), start);
        Assert.Equal(scale, startScale);
        // The extra tenth of a second carries the clock past the end of the animation, so the
        // exact comparisons below see the rest state and not a last step short of it.
        _s.Host.Seconds(UIPopup.Duration + 0.1f);
        Assert.Equal(Vector3.Zero, view.Transform.LocalPosition);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
    }

    [Fact]
    public void Two_shows_while_loading_show_once_with_the_second_data_and_the_first_callback()
    {
        _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        int first = 0, second = 0;
        Views.ShowViewAsync(UIConfig.UIHomePage, "a", () => first++);
        Views.ShowViewAsync(UIConfig.UIHomePage, "b", () => second++);
        // The load is still pending, as the host has not been stepped. The second show finds id 1
        // here and only replaces the data: "b" reaches InitView, and the second callback is
        // dropped.
        Assert.Contains(1, Views.loadingMap);
        Assert.True(_s.Settle(() => Views.IsShowView(UIConfig.UIHomePage)));
        var view = (HomeView)Views.GetView(UIConfig.UIHomePage)!;
        Assert.Empty(Views.loadingMap);
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(1, view.InitEvents);
        Assert.Equal(["b"], view.Shown);
    }

    [Fact]
    public void CloseAllView_spares_the_given_id_and_closed_views_stay_for_reuse()
    {
        _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        _s.Template<GameView>(UIConfig.UIGamePage, ViewScope.SimpleView("UIGamePage"));
        _s.Template<SettingView>(UIConfig.UISettingPage, ViewScope.SimpleView("UISettingPage"));
        ShowAndWait<HomeView>(UIConfig.UIHomePage);
        ShowAndWait<GameView>(UIConfig.UIGamePage);
        ShowAndWait<SettingView>(UIConfig.UISettingPage);

        // Id 2 is UIGamePage. The other two are hidden yet stay in openMap, so that map counts
        // views that exist, not views on screen, and still holds 3 at the end.
        Views.CloseAllView(2);
        Assert.False(Views.IsShowView(UIConfig.UIHomePage));
        Assert.True(Views.IsShowView(UIConfig.UIGamePage));
        Assert.False(Views.IsShowView(UIConfig.UISettingPage));
        Assert.NotNull(Views.GetView(UIConfig.UIHomePage));
        Assert.False(Views.IsShowView("NoSuchView"));
        Assert.Null(Views.GetView("NoSuchView"));
        Assert.Equal(3, Views.openMap.Count);
    }

    [Fact]
    public void A_destroying_view_leaves_the_map_and_a_never_shown_view_closes_to_nothing()
    {
        UIData data = _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        data.IsDestroy = true;
        // Nothing has been shown yet, so this close has no view to act on and must not write its
        // "close = " line.
        Views.CloseView(UIConfig.UIHomePage);
        Assert.DoesNotContain(_s.Log.Infos, m => m.StartsWith("close = ", StringComparison.Ordinal));

        var view = ShowAndWait<HomeView>(UIConfig.UIHomePage);
        Views.CloseView(UIConfig.UIHomePage);
        // Destruction is checked after a frame has run. With IsDestroy set the view also leaves
        // the map, so the next show has to build a new object.
        _s.Host.Step();
        Assert.True(view.IsDestroyed);
        Assert.Equal(1, view.Destroys);
        Assert.Null(Views.GetView(UIConfig.UIHomePage));
        var rebuilt = ShowAndWait<HomeView>(UIConfig.UIHomePage);
        Assert.NotSame(view, rebuilt);
    }

    [Fact]
    public void The_mask_lies_beneath_the_topmost_dark_view_and_hides_without_one()
    {
        _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        UIData dark = _s.Template<SettingView>(UIConfig.UISettingPage, ViewScope.SimpleView("UISettingPage"));
        _s.Template<GameView>(UIConfig.UIGamePage, ViewScope.SimpleView("UIGamePage"));
        GameObject mask = Views.uiLayer.panelBlack;
        Transform panel = Views.uiLayer.panelLayer.Transform;
        Assert.Same(mask.Transform, panel.GetChild(0));
        Assert.False(mask.ActiveSelf);

        var home = ShowAndWait<HomeView>(UIConfig.UIHomePage);
        Assert.False(mask.ActiveSelf);

        // Set after home has opened and before setting does, so that setting is the first dark
        // view to be shown.
        dark.IsDarkRect = true;
        var setting = ShowAndWait<SettingView>(UIConfig.UISettingPage);
        var game = ShowAndWait<GameView>(UIConfig.UIGamePage);
        Assert.True(mask.ActiveSelf);
        // The mask moves directly beneath setting, the dark view, and not beneath game, which lies
        // on top but is not dark. Home ends up behind the mask.
        Assert.Equal([home.Transform, mask.Transform, setting.Transform, game.Transform], panel.Children);

        Views.CloseView(UIConfig.UISettingPage);
        // Game is still open here, but no dark view is left, so an open view alone does not keep
        // the mask on.
        Assert.False(mask.ActiveSelf);
        Views.CloseView(UIConfig.UIGamePage);
        Views.CloseView(UIConfig.UIHomePage);
        Assert.False(mask.ActiveSelf);
        Assert.False(Views.uiLayer.soleBlack.ActiveSelf);
        Assert.Equal(["scene", "panel", "sole", "loading"], _s.Root.Transform.Children.Where(c => c.Name != "EventSystem").Select(c => c.Name));
    }

    [Fact]
    public void A_sole_view_blocks_the_ui_while_it_opens_and_clears_the_sole_layer()
    {
        UIData home = _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        UIData setting = _s.Template<SettingView>(UIConfig.UISettingPage, ViewScope.SimpleView("UISettingPage"));
        home.LayerType = LayerType.Sole;
        setting.LayerType = LayerType.Sole;
        var first = ShowAndWait<HomeView>(UIConfig.UIHomePage);
        Assert.NotNull(_s.Root.Dispatcher);
        Views.ShowViewAsync(UIConfig.UISettingPage, null, null);
        // Input is switched off as soon as the show is requested, before any frame has run and
        // while the first sole view is still open.
        Assert.False(_s.Root.Dispatcher!.Enabled);
        Assert.True(_s.Settle(() => Views.IsShowView(UIConfig.UISettingPage)));
        Assert.False(Views.IsShowView(UIConfig.UIHomePage));
        // Nobody closed the first view by hand: opening a second view on the sole layer closed it,
        // hook included.
        Assert.Equal(1, first.RemoveViews);
        Views.CloseView(UIConfig.UISettingPage);
        _s.Host.Step();
        Assert.True(_s.Root.Dispatcher!.Enabled);
    }

    /// <summary>
    /// Both names resolve to id 0, the second because of its case. The show and the close together
    /// leave a single error, and the callback must not run.
    /// </summary>
    [Theory]
    [InlineData("NoSuchView")]
    [InlineData("uihomepage")]
    public void An_unknown_name_only_logs(string name)
    {
        int calls = 0;
        Views.ShowViewAsync(name, null, () => calls++);
        Views.CloseView(name);
        _s.Host.Step(3);
        Assert.Equal(["Error None ID = 0"], _s.Log.Errors);
        Assert.Equal(0, calls);
        Assert.Empty(Views.openMap);
        Assert.Empty(Views.loadingMap);
    }

    [Fact]
    public void An_unknown_id_only_logs_and_preloading_builds_ahead()
    {
        Views.ShowView(4242, null);
        Views.PreloadView(4242, () => Assert.Fail("no callback for an unknown id"));
        Assert.Equal(["Error None ID = 4242", "Error None ID = 4242"], _s.Log.Errors);

        _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        int preloaded = 0;
        Views.PreloadView(1, () => preloaded++);
        // Checked without stepping: preloading builds the object and calls back before it returns.
        // The object waits in preloadGO until ShowView takes it out.
        Assert.Equal(1, preloaded);
        Assert.True(Views.preloadGO.ContainsKey(1));
        Views.ShowView(1, "now");
        var view = (HomeView)Views.GetView(UIConfig.UIHomePage)!;
        Assert.Empty(Views.preloadGO);
        Assert.True(Views.IsShowView(1));
        Assert.Equal(["now"], view.Shown);
        // The view is already open, so there is nothing to build: the callback stays silent and
        // the count remains 1.
        Views.PreloadView(1, () => preloaded++);
        Assert.Equal(1, preloaded);
    }

    [Fact]
    public void A_view_closes_itself_a_frame_later()
    {
        _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        var view = ShowAndWait<HomeView>(UIConfig.UIHomePage);
        // The view must survive the current call and be gone within two frames, so code that runs
        // right after the request still finds it shown.
        view.CloseDelayed();
        Assert.True(Views.IsShowView(1));
        _s.Host.Step(2);
        Assert.False(Views.IsShowView(1));
    }

    [Fact]
    public void Child_lookup_reports_missing_names()
    {
        _s.Template<HomeView>(UIConfig.UIHomePage, ViewScope.SimpleView("UIHomePage"));
        var view = ShowAndWait<HomeView>(UIConfig.UIHomePage);
        view.InitUIComponents(new Dictionary<string, Type> { ["Btn"] = typeof(AButton) });
        Assert.NotNull(view.GetUIComponent<AButton>("Btn"));
        // The map registers "Btn" as an AButton, yet its Image can be fetched under the same name,
        // because the template puts both components on that object. A name outside the map gives
        // null and a logged error.
        Assert.NotNull(view.GetUIComponent<Tuvix.Engine.UI.Image>("Btn"));
        Assert.Null(view.GetUIComponent<AButton>("Nope"));
        Assert.Contains("No UI component found with name: Nope", _s.Log.Errors);
    }
}
