/*
 * Checks which lifecycle hooks the engine calls on components, in what order and in which frame. A
 * recording component appends its id and the hook's name to one static list, so the order across
 * several objects can be compared as a whole. The constructor swaps in a fresh list, and since
 * xUnit builds a new instance for each test, no calls carry over. Tests create, toggle or destroy
 * objects, run frames through the host and compare the list; other small components cover fixed
 * steps, spawning during Update and messages sent by name.
 */
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Scene;

public sealed class LifecycleTests : EngineTest
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that all recorders write to one list in call order; separate lists could not
        /// show that one object's Start precedes another's Update.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "";

        void Add(string hook) => Calls.Add(Id + "." + hook);
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
        protected override void OnApplicationPause(bool paused) => Add("Pause:" + paused);
        protected override void OnApplicationFocus(bool focused) => Add("Focus:" + focused);
        protected override void OnApplicationQuit() => Add("Quit");
    }

    static Recorder Make(GameObject go, string id)
    {
        // The id must be set before the component is added, because adding it to an active object
        // calls Awake and OnEnable at once, and both record the id.
        var r = new Recorder { Id = id };
        go.AddComponent(r);
        return r;
    }

    public LifecycleTests() => Recorder.Calls = new List<string>();

    [Fact]
    public void Hooks_RunInDocumentedOrder_OverAWholeLife()
    {
        var go = new GameObject("a");
        Make(go, "a");
        // Two frames show that Start belongs to the first only; the second brings just Update and
        // LateUpdate.
        Host.Frames(2);
        go.SetActive(false);
        // The object is already inactive here, so destroying it adds OnDestroy without a second
        // OnDisable.
        GameObject.Destroy(go);
        Host.Frames(1);

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update", "a.LateUpdate",
            "a.Update", "a.LateUpdate",
            "a.OnDisable", "a.OnDestroy",
        }, Recorder.Calls);
        Assert.True(go.IsDestroyed);
    }

    sealed class Stepper : Component
    {
        public static readonly List<string> Steps = new();
        protected override void FixedUpdate() => Steps.Add(Name);
    }

    // The names stepped in one fixed step, once new components have had their first frame.
    string OneFixedStep()
    {
        Host.Frames(1);
        Stepper.Steps.Clear();
        Host.Frames(2);
        var all = string.Join(" ", Stepper.Steps);
        var names = Stepper.Steps.Distinct().Count();
        Assert.True(names == 0 || Stepper.Steps.Count % names == 0, all);
        return string.Join(" ", Stepper.Steps.Take(names));
    }

    [Fact]
    public void Fixed_steps_reach_each_enabled_component_once_in_the_order_they_came_on()
    {
        var a = new GameObject("a").AddComponent<Stepper>();
        var b = new GameObject("b").AddComponent<Stepper>();
        var c = new GameObject("c").AddComponent<Stepper>();
        Assert.Equal("a b c", OneFixedStep());
        // Off and on again within a frame, and a second one off before the list is tidied.
        a.Enabled = false;
        a.Enabled = true;
        b.GameObject.SetActive(false);
        Assert.Equal("c a", OneFixedStep());
        b.GameObject.SetActive(true);
        c.Enabled = false;
        Assert.Equal("a b", OneFixedStep());
        c.Enabled = true;
        GameObject.Destroy(a.GameObject);
        Assert.Equal("b c", OneFixedStep());
    }

    /// <summary>
    /// The frame goes phase by phase over all objects, not object by object: both Starts, then both
    /// Updates, then both LateUpdates. Awake and OnEnable stand outside the frame and come in pairs
    /// as each component is added.
    /// </summary>
    [Fact]
    public void LateUpdate_ComesAfterEveryUpdate()
    {
        Make(new GameObject("a"), "a");
        Make(new GameObject("b"), "b");
        Host.Frames(1);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void InactiveObject_AwakesOnFirstActivation_AndAncestorDeactivationDisablesChildren()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        // The parent goes inactive before the component is added, so even Awake is held back until
        // the first activation.
        parent.SetActive(false);
        Make(child, "c");
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);
        Assert.True(child.ActiveInHierarchy);

        parent.SetActive(false);
        Assert.Equal("c.OnDisable", Recorder.Calls[^1]);
        Assert.False(child.ActiveInHierarchy);
        // Deactivating the parent leaves the child's own flag on; only its state in the hierarchy
        // changes, which is why activating the parent is enough to bring the child back.
        Assert.True(child.ActiveSelf);
        Host.Frames(1);
        Assert.DoesNotContain("c.Update", Recorder.Calls);
    }

    [Fact]
    public void Start_RunsOnce_BeforeFirstUpdate_EvenWhenReEnabled()
    {
        var go = new GameObject("a");
        var r = Make(go, "a");
        Host.Frames(1);
        r.Enabled = false;
        r.Enabled = true;
        Host.Frames(1);
        Assert.Equal(1, Recorder.Calls.Count(c => c == "a.Start"));
        // The five skipped calls are Awake, OnEnable, Start, Update and LateUpdate from the first
        // frame; what follows holds no second Start.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, Recorder.Calls.Skip(5));
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrame()
    {
        var spawner = new GameObject("s");
        spawner.AddComponent(new Spawner());
        Host.Frames(1);
        // Awake and OnEnable run inside the spawning Update, but the new component sits out the
        // rest of that frame, LateUpdate included.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable" }, Recorder.Calls);
        Host.Frames(1);
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.Update", "n.LateUpdate" }, Recorder.Calls);
    }

    sealed class Spawner : Component
    {
        /// <summary>
        /// Limits spawning to one object; otherwise the second frame would add another "n" and
        /// break the expected list.
        /// </summary>
        bool done;
        protected override void Update()
        {
            if (done) return;
            done = true;
            Make(new GameObject("n"), "n");
        }
    }

    [Fact]
    public void ApplicationHooks_ReachActiveComponentsOnly()
    {
        Make(new GameObject("on"), "on");
        var off = new GameObject("off");
        Make(off, "off");
        off.SetActive(false);
        // Drops the hooks from creation and deactivation, so only the application hooks are left
        // to compare.
        Recorder.Calls.Clear();

        Engine.SetPaused(true);
        Engine.SetFocus(false);
        Assert.Equal(new[] { "on.Pause:True", "on.Focus:False" }, Recorder.Calls);
    }

    [Fact]
    public void Quit_CallsQuitHook_WhenTheEngineShutsDown()
    {
        Make(new GameObject("a"), "a");
        Host.Frames(1);
        Engine.Dispose();
        // Being last in the list also shows that shutting down records no OnDisable or OnDestroy
        // after Quit.
        Assert.Equal("a.Quit", Recorder.Calls[^1]);
    }

    [Fact]
    public void Template_AwakesAfterTheWholeInstanceIsBuilt()
    {
        // Components added inside the builder don't wake as they would elsewhere. The hooks wait
        // until the builder has returned, so an Awake can rely on the children being there, and
        // then run root first.
        var t = new ObjectTemplate("thing", root =>
        {
            Make(root, "root");
            var child = new GameObject("child", root.Transform);
            Make(child, "child");
            Recorder.Calls.Add("built");
        });
        var go = t.Instantiate();
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, Recorder.Calls);
        Assert.NotNull(go.GetComponentInChildren<Recorder>());
    }

    [Fact]
    public void Messages_AreDeliveredByName_BetweenFrames()
    {
        var go = new GameObject("AdsGooglePlayHandler");
        var receiver = go.AddComponent<Receiver>();
        // Posting only queues: the receiver is still untouched right after it and gets the text
        // during the next frame. The message for an unknown object must pass through that frame
        // without an exception.
        Engine.PostMessage("AdsGooglePlayHandler", "OnRewardVideoWatched", "ok");
        Engine.PostMessage("Nobody", "OnRewardVideoWatched");
        Assert.Null(receiver.Got);
        Host.Frames(1);
        Assert.Equal("ok", receiver.Got);
    }

    sealed class Receiver : Component
    {
        public string? Got;
        /// <summary>
        /// Found by its name although it is private, so it must match the string given to
        /// PostMessage.
        /// </summary>
        void OnRewardVideoWatched(string arg) => Got = arg;
    }
}
