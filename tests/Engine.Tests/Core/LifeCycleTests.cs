/*
 * Checks the order and frame of life cycle calls, delayed destruction, scene changes and deep
 * copies. A nested behaviour writes each callback to a static log as tag, event and frame number,
 * and the tests compare whole logs, so an extra, missing or reordered call fails. Some effects are
 * immediate, such as `SetActive`, while `Destroy` and `LoadScene` wait for the end of a frame,
 * which is why the tests assert both before and after stepping.
 */
namespace Glowlane.Engine.Tests.Core;

public sealed class LifeCycleTests : EngineTest
{
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static so that several probes, including copies made by the engine, write into one list
        /// and their relative order can be checked.
        /// </summary>
        public static readonly List<string> log = new();
        public string tag_ = "";
        /// <summary>
        /// Gives `Instantiate` a reference to follow, either inside the copied tree or out of it.
        /// </summary>
        public Probe? other;
        void Say(string what) => log.Add($"{tag_}:{what}@{Time.frameCount}");
        protected internal override void Awake() => Say("Awake");
        protected internal override void OnEnable() => Say("OnEnable");
        protected internal override void Start() => Say("Start");
        protected internal override void Update() => Say("Update");
        protected internal override void LateUpdate() => Say("LateUpdate");
        protected internal override void OnDisable() => Say("OnDisable");
        protected internal override void OnDestroy() => Say("OnDestroy");
    }

    /// <summary>
    /// xUnit builds a new instance for each test, but the static log outlives it and would carry
    /// over earlier entries.
    /// </summary>
    public LifeCycleTests() => Probe.log.Clear();

    [Fact]
    public void Behaviour_goes_through_its_life_cycle_in_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Frames(2);
        // Switching off and on between frames logs both events at once, still under frame 2.
        // `Start` does not come again, since it runs once per behaviour.
        go.SetActive(false);
        go.SetActive(true);
        Frames(1);
        EngineObject.Destroy(go);
        Assert.True(go); // destroyed only at the end of the frame
        Frames(1);
        // The C# reference is still there. The conversion to bool is what reports the object as
        // destroyed.
        Assert.False(go);
        Assert.True(go.isDestroyed);
        Assert.Equal(new[]
        {
            ":Awake@0", ":OnEnable@0", ":Start@1", ":Update@1", ":LateUpdate@1", ":Update@2", ":LateUpdate@2",
            ":OnDisable@2", ":OnEnable@2", ":Update@3", ":LateUpdate@3", ":Update@4", ":LateUpdate@4", ":OnDisable@4", ":OnDestroy@4",
        }, Probe.log);
    }

    [Fact]
    public void Inactive_object_awakes_on_first_activation_and_disabled_behaviour_gets_no_updates()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        Frames(1);
        // Adding a component to an inactive object must not wake it.
        Assert.Empty(Probe.log);
        p.enabled = false;
        go.SetActive(true);
        Frames(1);
        // `Awake` follows the object's activation even while the behaviour is disabled.
        // `OnEnable`, `Start` and the updates need the behaviour itself to be enabled.
        Assert.Equal(new[] { ":Awake@1" }, Probe.log);
        p.enabled = true;
        Frames(1);
        Assert.Equal(new[] { ":Awake@1", ":OnEnable@2", ":Start@3", ":Update@3", ":LateUpdate@3" }, Probe.log);
    }

    [Fact]
    public void Destroy_with_delay_waits_game_time_and_stops_while_paused()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        Frames(20);           // 1/3 s
        Assert.True(go);
        Time.timeScale = 0f;
        // A full second of frames at time scale 0 must not use up the remaining sixth of a second.
        Frames(60);
        Assert.True(go);
        Time.timeScale = 1f;
        // 20 + 15 unpaused frames make 35/60 s, about 0.58 s, which is past the delay of 0.5 s.
        Frames(15);
        Assert.False(go);
    }

    [Fact]
    public void Destroying_parent_destroys_children_and_components_report_gone()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        // Only the parent is named. The child and its component must go with it at the end of the
        // frame.
        EngineObject.Destroy(parent);
        Frames(1);
        Assert.False(child);
        Assert.False(probe);
        Assert.False(EngineObject.IsAlive(probe));
        Assert.False(EngineObject.IsAlive(null));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Survivor_stays_across_scene_loads_and_the_rest_goes()
    {
        int built = 0;
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("zero", _ => { built++; new GameObject("from zero"); }),
            new SceneDefinition("one", _ => { built++; new GameObject("from one"); }),
        });
        // Loads at once, so the objects made next belong to scene zero and are subject to its
        // unloading.
        SceneManager.LoadSceneImmediate(0);
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>();
        // Takes the keeper out of the scene's fate, which the doomed object, made the same way,
        // still shares.
        EngineObject.DontDestroyOnLoad(keeper);
        var doomed = new GameObject("doomed");

        SceneManager.LoadScene(1);
        Assert.True(doomed); // takes effect after the current frame
        Frames(1);
        Assert.False(doomed);
        Assert.True(keeper);
        Assert.Equal("one", SceneManager.GetActiveScene().name);
        // One build for each load: the scene being left is not built again.
        Assert.Equal(2, built);
        Assert.NotNull(EngineObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Async_scene_load_resumes_on_the_main_thread_in_a_later_frame()
    {
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("zero", _ => { }),
            new SceneDefinition("one", _ => new GameObject("marker")),
        });
        SceneManager.LoadSceneImmediate(0);
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedFrame = -1, resumedThread = -1;
        bool markerSeen = false;

        async Task Run()
        {
            await SceneManager.LoadSceneAsync(1);
            resumedFrame = Time.frameCount;
            resumedThread = Environment.CurrentManagedThreadId;
            // The marker is the only root object that scene one creates, so a count of 1 means the
            // scene was already built when the await resumed.
            markerSeen = SceneManager.GetActiveScene().rootCount == 1;
        }

        // Must come before `Run`, so that the await inside it resumes on this thread.
        EngineLoop.Initialize();
        Task t = Run();
        Frames(3);
        Assert.True(t.IsCompletedSuccessfully);
        // Asked for at frame 0, the load takes effect after frame 1, and the waiting code goes on
        // in frame 2.
        Assert.Equal(2, resumedFrame);
        Assert.Equal(mainThread, resumedThread);
        Assert.True(markerSeen);
    }

    [Fact]
    public void Instantiate_deep_copies_and_points_inner_references_at_the_copies()
    {
        var template = GameObject.CreateTemplate("tpl");
        var child = GameObject.CreateTemplate("child");
        child.transform.SetParentSilently(template.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var a = template.AddComponent<Probe>();
        var b = child.AddComponent<Probe>();
        var outsider = new GameObject("outside").AddComponent<Probe>();
        // One reference stays inside the template's tree and the other leaves it, which are the
        // two cases the copy must treat differently.
        a.tag_ = "A"; a.other = b;
        b.tag_ = "B"; b.other = outsider;
        Frames(1);
        // Drops what the outsider logged on creation and during the frame, so that only events
        // caused by `Instantiate` remain.
        Probe.log.Clear();

        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var copy = EngineObject.Instantiate(template, parent.transform);

        Assert.Equal("tpl(Clone)", copy.name);
        // The tags show that field values were copied before `Awake` ran. The parent is woken and
        // enabled before its child, all inside the call and without a frame passing.
        Assert.Equal(new[] { "A:Awake@1", "A:OnEnable@1", "B:Awake@1", "B:OnEnable@1" }, Probe.log);
        var ca = copy.GetComponent<Probe>()!;
        var cb = copy.transform.GetChild(0).GetComponent<Probe>()!;
        Assert.NotSame(a, ca);
        // `a.other` pointed at `b` inside the template, so the copy points at the copied child. A
        // reference to an object outside the tree keeps its target.
        Assert.Same(cb, ca.other);
        Assert.Same(outsider, cb.other);
        // The parent at (10, 0, 0) plus the child's local (1, 2, 3) gives (11, 2, 3), as the
        // copied root sits at the parent's origin.
        Assert.Equal(new Vector3(11, 2, 3), copy.transform.GetChild(0).position);
        Assert.Equal(0, template.transform.childCount - 1); // template untouched
        Assert.True(template.isTemplate);
        Assert.False(copy.isTemplate);
    }
}
