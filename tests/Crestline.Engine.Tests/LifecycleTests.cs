/*
 * Pins the order in which a scene calls its components' lifecycle methods, and when objects can be
 * found, disabled or destroyed. A Recorder component appends its id and the method name to a list
 * owned by the test, and the test compares that list after ticking the scene. Objects are mostly
 * made inside Build, which holds back waking until the batch is complete, so Id and Log can be
 * filled in after AddComponent.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;


namespace Crestline.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Log must be assigned before the component wakes, because Awake writes to it at once. Sibling
    /// is optional and is called only from Awake, which keeps what it returned for the test to
    /// inspect.
    /// </summary>
    private sealed class Recorder : Component
    {
        public new List<string> Log; // the calls seen, shared by the recorders of a test
        public string Id;
        public Func<Recorder> Sibling;
        public Recorder SiblingSeenInAwake;
        protected internal override void Awake() { Log.Add(Id + ".Awake"); SiblingSeenInAwake = Sibling?.Invoke(); }
        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected internal override void Start() => Log.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Log.Add(Id + ".FixedUpdate");
        protected internal override void Update() => Log.Add(Id + ".Update");
        protected internal override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    [Fact]
    public void Every_creation_step_of_a_batch_runs_before_any_start_step_and_siblings_are_found()
    {
        var scene = new Scene();
        var log = new List<string>();
        Recorder a = null, b = null;
        scene.Build(s =>
        {
            var go = s.CreateObject("Controller");
            a = go.AddComponent<Recorder>(); a.Id = "a"; a.Log = log;
            // Returns the second recorder only if the first one found is a, so the lookup also
            // depends on components being listed in the order they were added.
            a.Sibling = () => go.GetComponent<Recorder>() == a ? go.GetComponents<Recorder>()[1] : null;
            b = go.AddComponent<Recorder>(); b.Id = "b"; b.Log = log;
            Assert.Empty(log); // nothing wakes while the batch is built
        });
        // One tick of 0.02 s holds exactly one fixed step, so each method appears once per
        // recorder. The expected list alternates Awake and OnEnable per component, then runs each
        // later phase across both.
        scene.Tick(0.02f);
        Assert.Same(b, a.SiblingSeenInAwake);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start",
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
    }

    [Fact]
    public void Fixed_steps_follow_accumulated_time_and_time_scale_zero_stops_them_but_not_frames()
    {
        var scene = new Scene();
        var log = new List<string>();
        scene.Build(s => { var r = s.CreateObject("x").AddComponent<Recorder>(); r.Id = "r"; r.Log = log; });
        // Sixty frames of 1/60 s add up to one second, and 1 / 0.02 gives 50 fixed steps. Some
        // frames therefore run no fixed step, though each still runs Update.
        scene.Step(60, 1f / 60f); // one second: 50 fixed steps
        Assert.Equal(50, log.Count(l => l == "r.FixedUpdate"));
        Assert.Equal(60, log.Count(l => l == "r.Update"));

        log.Clear();
        // With the scale at zero no time accumulates for fixed steps, yet 30 more frames run,
        // taking FrameCount from 60 to 90.
        scene.Time.TimeScale = 0;
        scene.Step(30, 1f / 60f);
        Assert.Equal(0, log.Count(l => l == "r.FixedUpdate"));
        Assert.Equal(30, log.Count(l => l == "r.Update"));
        Assert.Equal(90, scene.Time.FrameCount);
    }

    [Fact]
    public void Destroy_now_leaves_nothing_findable_in_the_same_frame_and_destroy_later_waits_for_frame_end()
    {
        var scene = new Scene();
        var log = new List<string>();
        GameObject parent = null;
        scene.Build(s =>
        {
            parent = s.CreateObject("Vehicle");
            var body = s.CreateObject("Body", parent.Transform);
            var r = body.AddComponent<Recorder>(); r.Id = "body"; r.Log = log;
        });
        scene.Tick(0.02f);
        // Only the parent is passed, but the child must go too: its recorder gets OnDisable and
        // OnDestroy, and neither name can be looked up afterwards, with no tick in between.
        scene.DestroyImmediate(parent);
        Assert.Null(scene.Find("Vehicle"));
        Assert.Null(scene.Find("Body"));
        Assert.Empty(scene.FindAll("Body"));
        Assert.Contains("body.OnDisable", log);
        Assert.Contains("body.OnDestroy", log);

        var other = scene.CreateObject("Other");
        // Destroy only marks the object: it stays findable until the next tick ends. After that
        // the reference still answers IsDestroyed, but SetActive throws.
        scene.Destroy(other);
        Assert.Same(other, scene.Find("Other"));
        scene.Tick(0.02f);
        Assert.Null(scene.Find("Other"));
        Assert.True(other.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => other.SetActive(false));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_inactive_objects_are_not_found()
    {
        var scene = new Scene();
        var log = new List<string>();
        GameObject root = null;
        scene.Build(s =>
        {
            root = s.CreateObject("Hillweave");
            var child = s.CreateObject("Terrain Manager", root.Transform);
            var r = child.AddComponent<Recorder>(); r.Id = "c"; r.Log = log;
        });
        scene.Tick(0.02f);
        // The recorder sits on the child, so its OnDisable shows that the state of the parent
        // reaches down the hierarchy.
        root.SetActive(false);
        Assert.Null(scene.Find("Terrain Manager"));
        Assert.Contains("c.OnDisable", log);
        log.Clear();
        scene.Tick(0.02f);
        Assert.DoesNotContain("c.Update", log);
        root.SetActive(true);
        scene.Tick(0.02f);
        // Reactivation repeats OnEnable but not Awake or Start, which belong to the component's
        // first activation.
        Assert.Equal(new[] { "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, log);
    }

    [Fact]
    public void Objects_made_inactive_wake_only_when_first_activated()
    {
        var scene = new Scene();
        var log = new List<string>();
        GameObject go = null;
        scene.Build(s =>
        {
            go = s.CreateObject("Overlay");
            // The object is switched off before the component is added and while the batch is
            // open, so closing the batch finds it inactive and wakes nothing.
            go.SetActive(false);
            var r = go.AddComponent<Recorder>(); r.Id = "o"; r.Log = log;
        });
        scene.Tick(0.02f);
        Assert.Empty(log);
        go.SetActive(true);
        scene.Tick(0.02f);
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.Start", "o.FixedUpdate", "o.Update", "o.LateUpdate" }, log);
    }
}
