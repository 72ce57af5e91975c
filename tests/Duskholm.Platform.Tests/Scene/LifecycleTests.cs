/*
 * Pins the order in which component callbacks run as objects are created, switched on and off,
 * stepped through frames, destroyed and replaced by scene loads. Probe components append one line
 * per callback to a static list, and the tests compare that list with the expected sequence.
 * HeadlessHost advances the frames, while Scenes and Template run factories that build the
 * objects. The engine and both lists are static, so a test has to start from Engine.Reset and an
 * emptied list. The load order tests at the end keep a list of their own and do this in their
 * bodies.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>
    /// Static so that probes built inside scene and template factories can reach it.
    /// </summary>
    static readonly List<string> Events = [];

    /// <summary>
    /// Start and frame entries carry the frame number after an @, the others do not. A test can
    /// therefore filter on that character to keep just the calls that are not tied to a frame
    /// number.
    /// </summary>
    sealed class Probe : Component
    {
        /// <summary>
        /// Set in an object initializer before AddComponent, because OnLoad already reads it inside
        /// that call.
        /// </summary>
        public string Id = "p";

        protected internal override void OnLoad() => Events.Add($"{Id}.load");

        protected internal override void OnEnable() => Events.Add($"{Id}.enable");

        protected internal override void OnDisable() => Events.Add($"{Id}.disable");

        protected internal override void OnStart() => Events.Add($"{Id}.start@{Time.FrameCount}");

        protected internal override void OnFrame() => Events.Add($"{Id}.frame@{Time.FrameCount}");

        protected internal override void OnDestroy() => Events.Add($"{Id}.destroy");
    }

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so this runs before every one
    /// of them.
    /// </summary>
    public LifecycleTests()
    {
        Engine.Reset();
        Events.Clear();
    }

    [Fact]
    public void Load_and_enable_run_at_once_then_start_once_before_the_first_frame_call()
    {
        var obj = new SceneObject("a");
        obj.AddComponent(new Probe());
        Assert.Equal(["p.load", "p.enable"], Events);

        new HeadlessHost().Run(2);

        // Frames count from 1 after a reset. Start and the first frame call share frame 1, and
        // frame 2 brings no second start.
        Assert.Equal(["p.load", "p.enable", "p.start@1", "p.frame@1", "p.frame@2"], Events);
    }

    [Fact]
    public void Inactive_object_loads_on_first_activation_and_deactivation_disables()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        // Only the parent is switched off. The child is inactive through the hierarchy, which must
        // be enough to hold back its load.
        parent.SetActive(false);
        child.AddComponent(new Probe());
        Assert.Empty(Events);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);

        // Three switches after the probe was added give load once, then enable, disable, enable.
        // Loading is not repeated on the second activation.
        Assert.Equal(["p.load", "p.enable", "p.disable", "p.enable"], Events);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_at_the_next_frame_before_its_first_frame_call()
    {
        var host = new HeadlessHost();
        host.Run(1);
        var obj = new SceneObject("late");
        obj.AddComponent(new Probe { Id = "late" });
        host.Run(1);
        Assert.Equal(["late.load", "late.enable", "late.start@2", "late.frame@2"], Events);
    }

    [Fact]
    public void Disabled_component_gets_no_frames_and_starts_when_first_enabled()
    {
        var obj = new SceneObject("a");
        // Disabled before it is attached: the component still loads, but gets neither enable nor
        // start.
        var p = obj.AddComponent(new Probe { Enabled = false });
        var host = new HeadlessHost();
        host.Run(2);
        Assert.Equal(["p.load"], Events);
        p.Enabled = true;
        host.Run(1);
        // Enable is logged when the property is set, start only in the next frame, which is the
        // third.
        Assert.Equal(["p.load", "p.enable", "p.start@3", "p.frame@3"], Events);
    }

    [Fact]
    public void End_of_frame_destroy_lets_the_frame_finish_and_delayed_destroy_waits_in_game_time()
    {
        var host = new HeadlessHost();
        var now = new SceneObject("now");
        now.AddComponent(new Probe { Id = "now" });
        var later = new SceneObject("later");
        later.AddComponent(new Probe { Id = "later" });
        host.Run(1);
        // Drops the entries of the first frame, so the last assertion sees only what destruction
        // logs.
        Events.Clear();

        SceneObject.Destroy(now);
        SceneObject.Destroy(later, 0.5f);
        // Destroy only schedules. Until a frame has run, the object is intact and can still be
        // found by name.
        Assert.False(now.IsDestroyed);
        Assert.Same(now, SceneObject.Find("now"));
        host.Run(1);
        Assert.True(now.IsDestroyed);
        Assert.Null(SceneObject.Find("now"));
        Assert.Contains("now.destroy", Events);

        // One frame of 1/60 s has already passed since the call, so 0.45 s more makes about 0.47
        // s, short of the 0.5 s delay. The next 0.1 s goes past it.
        host.RunSeconds(0.45f);
        Assert.False(later.IsDestroyed);
        host.RunSeconds(0.1f);
        Assert.True(later.IsDestroyed);
        Assert.Equal(["now.disable", "now.destroy", "later.disable", "later.destroy"], Events.Where(e => !e.Contains('@')));
    }

    [Fact]
    public void Destroy_now_takes_children_and_removal_of_a_component_waits_for_the_end_of_the_frame()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var p = child.AddComponent(new Probe());
        var other = parent.AddComponent(new Probe { Id = "other" });

        // Given a component instead of an object, Destroy takes just that component, and the
        // parent still returns it until the frame has run.
        SceneObject.Destroy(other);
        Assert.NotNull(parent.GetComponent<Probe>());
        new HeadlessHost().Run(1);
        Assert.Same(p, child.GetComponent<Probe>());
        Assert.Empty(parent.Components);

        // No frame runs after this call, so the child and its probe must be destroyed by the time
        // it returns.
        SceneObject.DestroyNow(parent);
        Assert.True(child.IsDestroyed);
        Assert.Equal(ComponentState.Destroyed, p.State);
    }

    [Fact]
    public void Scene_build_defers_load_calls_until_every_object_exists()
    {
        // The factory runs inside LoadNow. Callbacks are held back while it builds, so both
        // "built" lines come first. After that each component gets its load and enable as a pair,
        // in building order.
        Scenes.Register("fixture", () =>
        {
            var a = new SceneObject("a");
            a.AddComponent(new Probe { Id = "a" });
            Events.Add("built a");
            new SceneObject("b").AddComponent(new Probe { Id = "b" });
            Events.Add("built b");
        });
        Scenes.LoadNow("fixture");
        Assert.Equal(["built a", "built b", "a.load", "a.enable", "b.load", "b.enable"], Events);
    }

    [Fact]
    public void Scene_load_replaces_everything_but_objects_kept_across_loads()
    {
        Scenes.Register("one", () => new SceneObject("in one"));
        Scenes.Register("two", () => new SceneObject("in two"));
        Scenes.LoadNow("one");
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossLoads(kept);

        // Unlike LoadNow, this only requests the change: the old scene can still be found until
        // the next frame has run.
        Scenes.Load("two");
        Assert.NotNull(SceneObject.Find("in one"));
        new HeadlessHost().Run(1);

        Assert.Null(SceneObject.Find("in one"));
        Assert.NotNull(SceneObject.Find("in two"));
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.Equal(("two", 1), (Scenes.ActiveName, Scenes.ActiveBuildIndex));
    }

    [Fact]
    public void Async_load_keeps_the_old_scene_for_a_frame_then_replaces_it()
    {
        Scenes.Register("one", () => new SceneObject("in one"));
        Scenes.Register("two", () => new SceneObject("in two"));
        Scenes.LoadNow("one");
        var load = Scenes.LoadAsync("two");
        var host = new HeadlessHost();
        host.Run(1);
        // After one frame the old scene is still whole and the load is unfinished. The swap has to
        // fall within the two frames that follow.
        Assert.False(load.IsDone);
        Assert.NotNull(SceneObject.Find("in one"));
        host.Run(2);
        Assert.True(load.IsDone);
        Assert.Equal("two", Scenes.ActiveName);
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("../settings.json")]
    [InlineData("")]
    public void Unknown_scene_names_fail_cleanly_and_keep_the_current_scene(string name)
    {
        var errors = new List<string>();
        Log.EchoToStderr = false;
        Log.Written += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        Scenes.Register("one", () => new SceneObject("in one"));
        Scenes.LoadNow("one");

        Scenes.Load(name);
        // A load that cannot succeed reports done at once, so code waiting on IsDone does not wait
        // forever.
        Assert.True(Scenes.LoadAsync(name).IsDone);
        new HeadlessHost().Run(2);

        Assert.Equal("one", Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("in one"));
        // One error from Load and one from LoadAsync. The two frames in between must add none, so
        // a refused name is not tried again.
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void Finds_see_only_active_objects()
    {
        var a = new SceneObject("thing") { Tag = "Enemy" };
        a.AddComponent(new Probe());
        var hidden = new SceneObject("hidden") { Tag = "Enemy" };
        hidden.SetActive(false);

        Assert.Same(a, SceneObject.Find("thing"));
        Assert.Null(SceneObject.Find("hidden"));
        var tagged = new List<SceneObject>();
        SceneObject.FindAllWithTag("Enemy", tagged);
        Assert.Equal([a], tagged);
        Assert.NotNull(SceneObject.FindComponent<Probe>());
        // The probe itself stays enabled. Its inactive object alone is enough to hide it from
        // FindComponent.
        a.SetActive(false);
        Assert.Null(SceneObject.FindComponent<Probe>());
    }

    [Fact]
    public void Template_spawns_fresh_copies_with_fields_set_before_load()
    {
        var template = new Template("probe", () =>
        {
            var root = new SceneObject("copy");
            root.AddComponent(new Probe { Id = "copy" });
            return root;
        });
        var one = template.Spawn(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var two = template.Spawn();
        Assert.NotSame(one, two);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), one.Transform.Position);
        // The entries carry "copy" and not the default "p", so Id was set before OnLoad ran.
        Assert.Equal(["copy.load", "copy.enable", "copy.load", "copy.enable"], Events);
    }

    // A copy built ahead waits unseen (no calls, no finds, nothing to hit), and once placed wakes as a spawn's
    // copy does: the same calls in the same order, where it was put. One never placed goes when discarded.
    [Fact]
    public void A_prepared_copy_waits_unseen_then_wakes_where_placed_as_a_spawn_would()
    {
        var template = new Template("probe", () =>
        {
            var root = new SceneObject("copy") { Tag = "Enemy" };
            root.AddComponent(new Probe { Id = "root" });
            // A cube with sides of 1, so its faces lie half a unit from its center. The hit
            // distance below depends on this.
            root.AddComponent(new BoxCollider { Size = System.Numerics.Vector3.One });
            new SceneObject("limb", root).AddComponent(new Probe { Id = "limb" });
            return root;
        });
        var at = new System.Numerics.Vector3(5, 0, 0);
        template.Spawn(at, System.Numerics.Quaternion.Identity);
        // Copied with ToArray because the list is cleared before the prepared copy is placed and
        // compared with it.
        var spawned = Events.ToArray();
        Engine.Reset();
        Events.Clear();

        var prepared = template.Prepare();
        var discarded = template.Prepare();
        var host = new HeadlessHost();
        host.Run(3);
        Assert.Empty(Events);
        Assert.True(prepared.Waiting);
        Assert.Null(SceneObject.FindWithTag("Enemy"));
        // The ray runs along X from -5 to 15, through both the origin and the later position at x
        // = 5. A miss means the waiting collider is not in the physics world at either place.
        Assert.False(Duskholm.Platform.Physics.Raycast(new System.Numerics.Vector3(-5, 0, 0), System.Numerics.Vector3.UnitX, 20));

        var placed = prepared.Place(at, System.Numerics.Quaternion.Identity);
        Assert.Equal(spawned, Events);
        Assert.False(prepared.Waiting);
        Assert.Same(placed, SceneObject.FindWithTag("Enemy"));
        Assert.True(Duskholm.Platform.Physics.Raycast(new System.Numerics.Vector3(5, 0, -5), System.Numerics.Vector3.UnitZ, out var hit, 20));
        // The ray starts at z = -5 and meets the near face at z = -0.5, hence 4.5. No frame has
        // run since Place, so the collider is already where the copy was put.
        Assert.Equal(4.5f, hit.Distance, 3);
        host.Run(1);
        Assert.Contains("root.frame@" + Time.FrameCount, Events);
        // A prepared copy can be placed only once, as it wakes the very objects built for it.
        Assert.Throws<InvalidOperationException>(() => prepared.Place(at, System.Numerics.Quaternion.Identity));

        discarded.Discard();
        host.Run(1);
        Assert.True(discarded.Root.IsDestroyed);
        Assert.False(discarded.Waiting);
    }
}

/// <summary>
/// Checks that a scene build wakes components by their load order number first and by building
/// order second. Reader has no attribute and must come after the negative orders.
/// </summary>
public sealed class LoadOrderTests
{
    static readonly List<string> Events = [];

    [LoadOrder(-10)]
    sealed class Early : Component
    {
        protected internal override void OnLoad() => Events.Add("early.load");
    }

    /// <summary>
    /// Logs from OnEnable, so an "early.load" ahead of it shows that a load on one object ran
    /// before the enable of another built earlier.
    /// </summary>
    sealed class Reader : Component
    {
        protected internal override void OnEnable() => Events.Add("reader.enable");
    }

    [LoadOrder(-20)]
    sealed class Earliest : Component
    {
        public string Id = "";

        protected internal override void OnLoad() => Events.Add("earliest.load" + Id);
    }

    // Earlier orders first, and within one order as they were built.
    [Fact]
    public void Load_orders_wake_earliest_first_and_in_building_order_within_one()
    {
        Engine.Reset();
        Events.Clear();
        Scenes.Register("orders", () =>
        {
            // Built almost in reverse of the expected order, so building order alone cannot pass.
            // The two Earliest objects tie at -20 and show that order decides between equals.
            new SceneObject("exit").AddComponent<Early>();
            new SceneObject("player").AddComponent<Reader>();
            new SceneObject("a").AddComponent(new Earliest { Id = "a" });
            new SceneObject("b").AddComponent(new Earliest { Id = "b" });
        });
        Scenes.LoadNow("orders");
        Assert.Equal(["earliest.loada", "earliest.loadb", "early.load", "reader.enable"], Events);
    }

    [Fact]
    public void Earlier_load_order_wakes_first_across_a_scene_build()
    {
        Engine.Reset();
        Events.Clear();
        Scenes.Register("fixture", () =>
        {
            new SceneObject("player").AddComponent<Reader>();
            var hidden = new SceneObject("hidden");
            // Its object is switched off before the build ends, while load calls are still held
            // back. It therefore never loads, and the single "early.load" comes from the exit
            // object.
            hidden.AddComponent<Early>();
            hidden.SetActive(false);
            new SceneObject("exit").AddComponent<Early>();
        });
        Scenes.LoadNow("fixture");
        Assert.Equal(["early.load", "reader.enable"], Events);
    }
}
