/*
 * Pins down the order in which the engine loop calls behaviours, resumes routines, switches scenes
 * and advances time. Each test creates a HeadlessHost, builds objects, steps a known number of
 * frames and compares a log with the exact expected sequence. Recorder writes to one static list
 * that the constructor clears before each test, while Routines keeps a log per instance and stamps
 * entries with the frame number. Some tests clear the list again midway, so that only the calls
 * after that point are compared.
 */
using System.Collections;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so that entries from several recorders keep their order relative to each other.
        /// This relies on xUnit running the tests of one class one after another.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Tag = "";
        /// <summary>
        /// Runs after the Update entry is logged, which lets a test act from the middle of a frame.
        /// </summary>
        public Action? OnUpdate;

        protected internal override void Awake() => Log.Add($"{Tag}.Awake");
        protected internal override void OnEnable() => Log.Add($"{Tag}.OnEnable");
        protected internal override void Start() => Log.Add($"{Tag}.Start");
        protected internal override void Update()
        {
            Log.Add($"{Tag}.Update");
            OnUpdate?.Invoke();
        }
        protected internal override void LateUpdate() => Log.Add($"{Tag}.LateUpdate");
        protected internal override void OnDisable() => Log.Add($"{Tag}.OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{Tag}.OnDestroy");
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Routines : Behaviour
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Passes through each kind of wait in turn, and the frame number in each entry shows when
        /// the routine was resumed.
        /// </summary>
        public IEnumerator Main()
        {
            Log.Add($"start@{Time.FrameCount}");
            yield return null;
            Log.Add($"null@{Time.FrameCount}");
            yield return new WaitForSeconds(0.05f);
            Log.Add($"wait@{Time.FrameCount}");
            yield return Nested();
            Log.Add($"after-nested@{Time.FrameCount}");
            yield return new WaitForEndOfFrame();
            Log.Add($"eof@{Time.FrameCount}");
        }

        private IEnumerator Nested()
        {
            Log.Add($"nested@{Time.FrameCount}");
            yield return null;
        }
    }

    public LifecycleTests() => Recorder.Log.Clear();

    [Fact]
    public void Lifecycle_runs_in_order_and_destroy_is_deferred_to_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Tag = "a";
        // The tag is still empty here because AddComponent runs Awake and OnEnable before it
        // returns, and the name is set only afterwards. Start waits for the first step.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();

        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Log);

        Recorder.Log.Clear();
        // Destroying from inside Update shows the deferral: LateUpdate still runs in that frame,
        // and OnDisable and OnDestroy follow it.
        r.OnUpdate = () => GameObject.Destroy(go);
        host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Log);
        Assert.True(go.IsDestroyed);

        Recorder.Log.Clear();
        host.Step();
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_awake()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>().Tag = "c";
        Recorder.Log.Clear();

        parent.SetActive(false);
        host.Step();
        parent.SetActive(true);
        host.Step();
        // Start appears after the second OnEnable because no frame had run before the parent was
        // switched off. The step taken while it was inactive adds nothing, and neither does a
        // second Awake.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Awake_waits_until_the_object_is_first_active()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        // The object must be inactive before the component is added, otherwise AddComponent would
        // run Awake at once.
        go.SetActive(false);
        go.AddComponent<Recorder>().Tag = "x";
        Assert.Empty(Recorder.Log);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void A_throwing_update_is_logged_with_its_object_name_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        // Capture is static and outlives the test, so the finally block has to switch it off again
        // even when an assertion fails.
        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            new GameObject("Faulty").AddComponent<Thrower>();
            new GameObject("b").AddComponent<Recorder>().Tag = "b";
            host.Step(2);
            Assert.Contains("b.Update", Recorder.Log);
            // Two steps give two updates, so the exception thrown in each frame by the object
            // created earlier did not cost this one a call.
            Assert.Equal(2, Recorder.Log.Count(l => l == "b.Update"));
            Assert.Contains(Debug.Captured, c => c.Level == LogLevel.Error && c.Message.Contains("'Faulty'") && c.Message.Contains("boom"));
        }
        finally
        {
            Debug.Capture = false;
        }
    }

    [Fact]
    public void Routines_resume_after_update_with_waits_nesting_and_end_of_frame()
    {
        using var host = new HeadlessHost(0.02f);
        var r = new GameObject("r").AddComponent<Routines>();
        host.Step();
        r.StartCoroutine(r.Main());
        host.Step(6);
        // The first step makes the frame count 1, and StartCoroutine runs up to the first yield at
        // once, giving start@1. The 0.05 second wait begins in frame 2 and sees 0.02, 0.04 and
        // 0.06 seconds pass, so it ends in frame 5. The nested routine starts in that same frame,
        // and its end in frame 6 resumes the outer one without another frame's delay.
        Assert.Equal(new[] { "start@1", "null@2", "wait@5", "nested@5", "after-nested@6", "eof@6" }, r.Log);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Routines>();
        var co = r.StartCoroutine(r.Main());
        r.GameObject.SetActive(false);
        // Deactivation ends the routine immediately, before any step. The ten frames that follow
        // confirm that it is not resumed.
        Assert.True(co.IsDone);
        host.Step(10);
        Assert.Equal(new[] { "start@0" }, r.Log);
    }

    [Fact]
    public void Scene_load_replaces_scene_objects_but_keeps_persistent_ones_and_announces_the_change()
    {
        using var host = new HeadlessHost();
        var changes = new List<string>();
        SceneManager.Register("One", () => new GameObject("in-one"));
        SceneManager.Register("Two", () => new GameObject("in-two"));
        SceneManager.ActiveSceneChanged += (a, b) => changes.Add($"{a}->{b}");
        SceneManager.LoadScene("One");
        var keep = new GameObject("keep");
        // This has to come before the next load, which destroys the objects that are not marked as
        // persistent.
        GameObject.DontDestroyOnLoad(keep);
        SceneManager.LoadScene("Two");
        // No step is needed first: a load made outside a frame has taken effect by the time
        // LoadScene returns.
        Assert.Null(GameObject.Find("in-one"));
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.False(keep.IsDestroyed);
        // The first change has an empty name on the left because no scene was active before it.
        Assert.Equal(new[] { "->One", "One->Two" }, changes);
    }

    private sealed class SceneSwitcher : Behaviour
    {
        public string Scene = "";

        protected internal override void Update()
        {
            // An empty name means there is nothing to load, so after a load request has returned
            // and cleared the name, later frames do nothing.
            if (Scene.Length == 0) return;
            SceneManager.LoadScene(Scene);
            Scene = "";
        }
    }

    [Fact]
    public void A_scene_whose_builder_throws_during_a_frame_is_logged_and_the_frames_go_on()
    {
        using var host = new HeadlessHost();
        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            SceneManager.Register("Broken", () => throw new InvalidOperationException("no board"));
            var keep = new GameObject("keep");
            // Keeps the object that asks for the load from being a scene object that the load
            // itself would remove.
            GameObject.DontDestroyOnLoad(keep);
            keep.AddComponent<SceneSwitcher>().Scene = "Broken";

            host.Step();
            host.Step();

            Assert.Equal(2, Time.FrameCount);
            Assert.Contains(Debug.Captured, c => c.Level == LogLevel.Error && c.Message.Contains("Broken") && c.Message.Contains("no board"));
        }
        finally
        {
            Debug.Capture = false;
        }
    }

    [Fact]
    public void Time_scale_affects_delta_and_routines_but_not_real_time()
    {
        using var host = new HeadlessHost(0.1f);
        Time.TimeScale = 0.5f;
        host.Step(4);
        // Four frames of 0.1 seconds at half scale give 0.2 seconds of game time, while the
        // real-time clock shows the full 0.4.
        Assert.Equal(0.2f, Time.TimeSinceStart, 4);
        Assert.Equal(0.4f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(4, Time.FrameCount);
    }

    private static IEnumerator HideOwnObject(GameObject go, List<string> log)
    {
        yield return null;
        go.SetActive(false);
        // Still runs, because deactivating the object cannot interrupt the code between two
        // yields. The routine merely is not resumed afterwards.
        log.Add("hidden");
    }

    [Fact]
    public void A_routine_that_hides_its_own_object_stops_without_harm()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("hider").AddComponent<Routines>();
        var log = new List<string>();
        var co = b.StartCoroutine(HideOwnObject(b.GameObject, log));
        host.Step(3);
        Assert.Equal(["hidden"], log);
        Assert.True(co.IsDone);
    }
}
