/*
 * Tests the life of objects and components from creation to destruction: hook order, scene loads,
 * deferred destruction, activation, and what happens when a hook or listener throws. Each test
 * hands Boot a scene builder, gets back a host whose scene is built but has run no frame, then
 * steps it and reads what Probe wrote to its static journal. Probe is also used by the frame pass
 * tests. The throwing components are paired with a log capture, which shows that a failure was
 * reported while the journal shows that the other components carried on.
 */
using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

/// <summary>Records every hook into a shared journal as "name:hook".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static, so it holds the entries of all probes in the order they ran and outlives scene
    /// loads. Entries carry the object's name, so two probes on one object could not be told apart.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Invoked after the hook's entry is written, so whatever a callback causes is journalled
    /// behind it. In a scene build, onCreated may be set after AddComponent and is still in time,
    /// because the created hooks run once the builder has finished.
    /// </summary>
    public Action<Probe>? onCreated, onStarted, onUpdate;

    void Note(string hook) => Journal.Add(gameObject.name + ":" + hook);

    protected override void OnCreated() { Note("created"); onCreated?.Invoke(this); }
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStarted() { Note("started"); onStarted?.Invoke(this); }
    protected override void OnUpdate() { Note("update"); onUpdate?.Invoke(this); }
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnApplicationQuit() => Note("quit");
}

/// <summary>Subscribes to a static event while it lives, as managers do.</summary>
public class StaticListener : Behaviour
{
    /// <summary>
    /// A static event outlives scene loads, so each listener must leave it when destroyed; one that
    /// stayed would go on being called after its scene was gone.
    /// </summary>
    public static event Action? ping;
    public static void Ping() => ping?.Invoke();
    /// <summary>
    /// Adds up the calls over all listeners and is not reset by Boot, so a test sets it to zero
    /// before it pings.
    /// </summary>
    public static int received;

    protected override void OnCreated() => ping += OnPing;
    protected override void OnDestroyed() => ping -= OnPing;
    void OnPing() => received++;
}

/// <summary>
/// Throws in the created hook and again in each update. The failed creation does not keep it out of
/// the update pass, which the exception test relies on when it counts two update failures.
/// </summary>
public class Thrower : Behaviour
{
    protected override void OnCreated() => throw new InvalidOperationException("boom in created");
    protected override void OnUpdate() => throw new InvalidOperationException("boom in update");
}

/// <summary>Throws in its update or late update, after first doing what <see cref="before"/> says to itself.</summary>
public class PassThrower : Behaviour
{
    public Action<PassThrower>? before;
    /// <summary>
    /// Picks the hook that throws; the other returns at once, so a component fails at most once per
    /// frame.
    /// </summary>
    public bool inLate;

    protected override void OnUpdate()
    {
        if (inLate) return;
        // Runs before the throw, so by the time the exception is handled the component may already
        // be destroyed, disabled or without its neighbour.
        before?.Invoke(this);
        throw new InvalidOperationException("boom in the pass");
    }

    protected override void OnLateUpdate()
    {
        if (!inLate) return;
        before?.Invoke(this);
        throw new InvalidOperationException("boom in the pass");
    }
}

public class LifecycleTests
{
    const string Scene = "lifecycle-test";

    /// <summary>
    /// Gives obj0 to obj2 a Probe for the journal and a StaticListener each, so three is the count
    /// expected for any one hook over the scene.
    /// </summary>
    static void BuildThree()
    {
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("obj" + i);
            go.AddComponent<Probe>();
            go.AddComponent<StaticListener>();
        }
    }

    /// <summary>
    /// Registers the builder under the one scene name, so it takes the place of the previous
    /// test's, and a later load of that name runs it again. On return, created and enabled entries
    /// are in the journal and no started ones.
    /// </summary>
    static HeadlessHost Boot(Action build)
    {
        Scenes.Register(Scene, build);
        Runtime.Reset(); // leftovers of an earlier test are destroyed before the journal starts
        Probe.Journal.Clear();
        return new HeadlessHost(7).Boot(Scene);
    }

    /// <summary>
    /// The last entry of one hook lying before the first of another proves that the whole group ran
    /// first. A missing hook gives -1, which could make such a comparison pass for nothing, so the
    /// tests also check that the entries are there.
    /// </summary>
    static int LastIndexOf(string hook) => Probe.Journal.FindLastIndex(e => e.EndsWith(":" + hook, StringComparison.Ordinal));
    static int FirstIndexOf(string hook) => Probe.Journal.FindIndex(e => e.EndsWith(":" + hook, StringComparison.Ordinal));

    [Fact]
    public void Every_object_is_created_before_any_starts_in_a_built_scene_and_after_reloads()
    {
        var host = Boot(BuildThree);
        Assert.Equal(3, Probe.Journal.Count(e => e.EndsWith(":created")));
        // Building the scene must not start anything; starts belong to the first frame.
        Assert.DoesNotContain(Probe.Journal, e => e.EndsWith(":started"));

        host.Step();
        Assert.Equal(3, Probe.Journal.Count(e => e.EndsWith(":started")));
        Assert.True(LastIndexOf("created") < FirstIndexOf("started"));
        // Each component: created, enabled, then started before its first update.
        var obj0 = Probe.Journal.Where(e => e.StartsWith("obj0:")).ToList();
        Assert.Equal(new[] { "obj0:created", "obj0:enabled", "obj0:started", "obj0:update", "obj0:late" }, obj0);

        for (int reload = 0; reload < 2; reload++)
        {
            Probe.Journal.Clear();
            Scenes.Load(Scene);
            host.Step(); // the load happens at the end of this frame
            Assert.Equal(3, Probe.Journal.Count(e => e.EndsWith(":destroyed")));
            Assert.Equal(3, Probe.Journal.Count(e => e.EndsWith(":created")));
            Assert.True(LastIndexOf("destroyed") < FirstIndexOf("created"), "old objects go before new ones are built");
            // Taken before the next step. The journal is not cleared in between, so this index can
            // be compared with the starts that follow.
            int createdAt = LastIndexOf("created");
            host.Step();
            Assert.True(createdAt < FirstIndexOf("started"));
            Assert.Equal(3, Probe.Journal.Count(e => e.EndsWith(":started")));
        }
        // After two reloads there are still three probes and not nine, so each load removed the
        // previous scene's.
        Assert.Equal(3, Objects.FindObjectsOfType<Probe>().Length);
    }

    [Fact]
    public void After_two_reloads_a_static_event_reaches_one_handler_per_live_listener()
    {
        var host = Boot(() => new GameObject("listener").AddComponent<StaticListener>());
        Scenes.Load(Scene);
        host.Step();
        var op = Scenes.LoadAsync(Scene);
        // Asking does not load. The operation stays open until the frame that carries out the load
        // has ended.
        Assert.False(op.isDone);
        host.Step();
        Assert.True(op.isDone);
        // One load by Boot, one by Load and one by LoadAsync.
        Assert.Equal(3, Scenes.loadCount);

        StaticListener.received = 0;
        StaticListener.Ping();
        // Three listeners have been created by now. One call means that the two from earlier
        // scenes unsubscribed when they were destroyed.
        Assert.Equal(1, StaticListener.received);
    }

    [Fact]
    public void Objects_marked_to_survive_keep_through_a_load_and_static_fields_stay()
    {
        var host = Boot(() => new GameObject("scene-object").AddComponent<Probe>());
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>();
        Objects.SurviveLoad(keeper);
        host.Step();
        Probe.Journal.Clear();
        // Called between frames, so the load is finished on return and the checks need no step.
        Scenes.LoadNow(Scene);
        Assert.True(keeper.exists);
        Assert.DoesNotContain("keeper:destroyed", Probe.Journal);
        Assert.Contains("scene-object:destroyed", Probe.Journal);
        // The survivor and the scene object that the load built anew.
        Assert.Equal(2, Objects.FindObjectsOfType<Probe>().Length);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_gone_at_once_and_safe_twice()
    {
        GameObject? target = null;
        var host = Boot(() => { target = new GameObject("target"); target.AddComponent<Probe>(); new GameObject("child", target.transform).AddComponent<Probe>(); });
        host.Step();
        Probe.Journal.Clear();
        var probe = target!.GetComponent<Probe>()!;
        var child = target.transform.GetChild(0).gameObject;
        // Kept for comparison after the destruction, when the id must still be readable and
        // unchanged.
        int ids = target.instanceId;

        bool seenInSameFrame = false;
        var watcher = new GameObject("watcher").AddComponent<Probe>();
        // Runs in the frame after the target was marked and looks at its tree from inside the
        // update pass, while the removal is still to come.
        watcher.onUpdate = _ => seenInSameFrame = Objects.liveObjectCount > 0 && target.transform.childCount == 1;

        Objects.Destroy(target);
        // The second call must have no effect: one "destroyed" entry is expected after the frame.
        Objects.Destroy(target);
        // The target, its component and its child all count as gone at once, though no destroyed
        // hook has run yet.
        Assert.False(target.exists);
        Assert.False(EngineObject.Exists(target));
        Assert.False(EngineObject.Exists(probe));
        Assert.False(child.exists);
        Assert.False(EngineObject.Exists(null));
        // The search may find another probe, such as the watcher's, and that is fine. The
        // expression is non-null just when the probe found sits on the target itself.
        Assert.Null(Objects.FindObjectOfType<Probe>(includeInactive: true) is { } p && p.gameObject == target ? p : null);
        Assert.DoesNotContain("target:destroyed", Probe.Journal);

        host.Step();
        Assert.True(seenInSameFrame, "the tree stays in place until the frame ends");
        Assert.Equal(1, Probe.Journal.Count(e => e == "target:destroyed"));
        Assert.Equal(1, Probe.Journal.Count(e => e == "child:destroyed"));
        Assert.Equal(ids, target.instanceId);
        // Destroying it once more after it has really gone must not run the hook a second time.
        Objects.Destroy(target);
        host.Step();
        Assert.Equal(1, Probe.Journal.Count(e => e == "target:destroyed"));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_destroy_children_keeps_the_parent()
    {
        GameObject? root = null;
        var host = Boot(() =>
        {
            root = new GameObject("root");
            root.AddComponent<Probe>();
            for (int i = 0; i < 3; i++) new GameObject("c" + i, root.transform).AddComponent<Probe>();
        });
        host.Step();
        var probe = root!.GetComponent<Probe>()!;
        Objects.Destroy(probe);
        // The component can no longer be fetched, even before the frame has ended.
        Assert.Null(root.GetComponent<Probe>());
        Objects.DestroyChildren(root.transform);
        host.Step();
        Assert.True(root.exists);
        Assert.Equal(0, root.transform.childCount);
        // This entry comes from the Probe destroyed on the root. The root object itself still
        // exists, as checked above.
        Assert.Contains("root:destroyed", Probe.Journal);
        Assert.Equal(3, new[] { "c0", "c1", "c2" }.Count(n => Probe.Journal.Contains(n + ":destroyed")));
    }

    [Fact]
    public void An_object_built_inactive_is_created_and_started_on_its_first_activation()
    {
        GameObject? sleeper = null;
        var host = Boot(() =>
        {
            // The callback switches the object off before adding the Probe, so the component has
            // never been active and its created hook is held back.
            sleeper = Objects.Create("sleeper", null, go => { go.SetActive(false); go.AddComponent<Probe>(); });
        });
        host.RunFrames(3);
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("sleeper:"));
        // It can be found although its created hook has not run, provided that inactive objects
        // are asked for.
        Assert.NotNull(Objects.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Null(Objects.FindObjectOfType<Probe>());

        sleeper!.SetActive(true);
        // Activation runs created and enabled inside the call itself; the start waits for the next
        // frame.
        Assert.Equal(new[] { "sleeper:created", "sleeper:enabled" }, Probe.Journal);
        host.Step();
        Assert.Equal(new[] { "sleeper:created", "sleeper:enabled", "sleeper:started", "sleeper:update", "sleeper:late" }, Probe.Journal);

        Probe.Journal.Clear();
        sleeper.SetActive(false);
        host.Step();
        sleeper.SetActive(true);
        host.Step();
        // The second activation brings enabled but neither created nor started, since those two
        // run once in a component's life.
        Assert.Equal(new[] { "sleeper:disabled", "sleeper:enabled", "sleeper:update", "sleeper:late" }, Probe.Journal);
    }

    /// <summary>
    /// The kid is active itself but not in the hierarchy, and it is the latter that decides: its
    /// hooks wait until the parent is switched on.
    /// </summary>
    [Fact]
    public void A_child_under_an_inactive_parent_starts_when_the_parent_is_activated()
    {
        GameObject? parent = null;
        var host = Boot(() =>
        {
            parent = new GameObject("parent");
            parent.SetActive(false);
            new GameObject("kid", parent.transform).AddComponent<Probe>();
        });
        host.Step();
        var kid = parent!.transform.GetChild(0).gameObject;
        Assert.True(kid.activeSelf);
        Assert.False(kid.activeInHierarchy);
        Assert.Empty(Probe.Journal);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "kid:created", "kid:enabled", "kid:started", "kid:update", "kid:late" }, Probe.Journal);
    }

    [Fact]
    public void An_exception_in_one_hook_is_logged_with_the_object_name_and_others_still_run()
    {
        // Opened before Boot, because the created hook already throws while the scene is being
        // built.
        using var log = Log.StartCapture();
        var host = Boot(() =>
        {
            new GameObject("bad one").AddComponent<Thrower>();
            new GameObject("good one").AddComponent<Probe>();
        });
        host.RunFrames(2);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'bad one'") && l.Text.Contains("Created") && l.Text.Contains("boom in created"));
        // Two frames, two update failures: neither the failed creation nor the first failed update
        // takes the component out of the pass.
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("'bad one'") && l.Text.Contains("boom in update")));
        Assert.Equal(2, Probe.Journal.Count(e => e == "good one:update"));
    }

    /// <summary>
    /// Each case comes once for the update and once for the late update. The texts must match the
    /// switch arms in the test below; one that matches none, as "throws" does on purpose, runs with
    /// nothing done before the throw.
    /// </summary>
    public static TheoryData<string, bool> PassFailures => new()
    {
        { "throws", false },
        { "throws", true },
        { "destroys itself, then throws", false },
        { "destroys itself, then throws", true },
        { "switches itself off, then throws", false },
        { "switches itself off, then throws", true },
        { "a neighbour before it goes, then throws", false },
        { "a neighbour before it goes, then throws", true },
    };

    /// <summary>
    /// The pass runs first, neighbour, thrower, second, last. Two throwers in a row check that the
    /// pass picks up again after each failure, and "last" shows that it reaches the end. The log
    /// must name the right object even when that object has just destroyed itself or the one before
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PassFailures))]
    public void A_hook_that_throws_in_a_pass_is_named_and_the_pass_goes_on_after_it(string _What, bool _Late)
    {
        using var log = Log.StartCapture();
        PassThrower? thrower = null;
        GameObject? neighbour = null;
        var host = Boot(() =>
        {
            new GameObject("first").AddComponent<Probe>();
            neighbour = new GameObject("neighbour");
            neighbour.AddComponent<Probe>();
            thrower = new GameObject("thrower").AddComponent<PassThrower>();
            thrower.inLate = _Late;
            new GameObject("second").AddComponent<PassThrower>().inLate = _Late;
            new GameObject("last").AddComponent<Probe>();
        });
        // Set after the build and before the first frame. The neighbour case checks that it still
        // exists, because the thrower runs again in the second frame.
        thrower!.before = _What switch
        {
            "destroys itself, then throws" => t => Objects.Destroy(t.gameObject),
            "switches itself off, then throws" => t => t.enabled = false,
            "a neighbour before it goes, then throws" => t => { if (neighbour!.exists) Objects.Destroy(neighbour); },
            _ => null,
        };
        host.RunFrames(2);
        string hook = _Late ? "LateUpdate" : "Update";
        // Each failure is told once, with the name of the object whose hook threw, and the components after both
        // throwers still run every frame.
        bool once = _What is "destroys itself, then throws" or "switches itself off, then throws";
        // A thrower that destroyed or disabled itself is out after the first frame and fails once;
        // in the other cases it fails in both frames.
        Assert.Equal(once ? 1 : 2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("'thrower'") && l.Text.Contains("failed in " + hook)));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("'second'") && l.Text.Contains("failed in " + hook)));
        Assert.Equal(2, Probe.Journal.Count(e => e == "last:update"));
        Assert.Equal(2, Probe.Journal.Count(e => e == "last:late"));
        Assert.Equal(2, Probe.Journal.Count(e => e == "first:late"));
    }

    /// <summary>
    /// The reset takes the whole world away in the middle of a pass, the running component
    /// included, and then the hook throws. The step must still return normally and the failure must
    /// be in the log.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hook_that_resets_the_world_and_then_throws_is_told_and_the_frame_ends_normally(bool _Late)
    {
        using var log = Log.StartCapture();
        var host = Boot(() =>
        {
            var t = new GameObject("resetter").AddComponent<PassThrower>();
            t.inLate = _Late;
            t.before = _ => Runtime.Reset();
        });
        host.Step();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("failed in " + (_Late ? "LateUpdate" : "Update")) && l.Text.Contains("boom in the pass"));
    }

    /// <summary>
    /// An exception normally stops the remaining handlers of a delegate. The good handler is added
    /// after the bad one, so its count of two shows that the engine goes on past the failure.
    /// </summary>
    [Fact]
    public void A_failing_frame_system_is_logged_and_the_frame_goes_on()
    {
        using var log = Log.StartCapture();
        var host = Boot(() => new GameObject("still").AddComponent<Probe>());
        int after = 0;
        // Held in variables so that the very same delegates can be removed again below.
        Action bad = () => throw new InvalidOperationException("system broke");
        Action good = () => after++;
        Runtime.beforeUpdate += bad;
        Runtime.beforeUpdate += good;
        try
        {
            host.RunFrames(2);
        }
        finally
        {
            // The event is static, so handlers left on it would also run in later tests.
            Runtime.beforeUpdate -= bad;
            Runtime.beforeUpdate -= good;
        }
        Assert.Equal(2, after);
        Assert.Equal(2, Probe.Journal.Count(e => e == "still:update"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("system broke"));
    }

    [Fact]
    public void Loading_now_from_inside_an_update_waits_for_the_end_of_the_frame()
    {
        // Declared outside the builder, so the reloaded scene shares it and does not ask for yet
        // another load.
        bool asked = false;
        var host = Boot(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                var p = new GameObject("u" + i).AddComponent<Probe>();
                if (i == 0) p.onUpdate = _ => { if (!asked) { asked = true; Scenes.LoadNow(Scene); } };
            }
        });
        host.Step();
        // All three objects reach their late update, which they could not if the load had torn the
        // scene down during the first one's update.
        Assert.Equal(3, Probe.Journal.Count(e => e.EndsWith(":late")));
        // Boot's load and the one asked for during the update, done by the time the step returns.
        Assert.Equal(2, Scenes.loadCount);
        Assert.Equal(3, Objects.FindObjectsOfType<Probe>().Length);
    }

    /// <summary>
    /// The probes have been through a frame, and Shutdown must reach each of the three with one
    /// quit entry.
    /// </summary>
    [Fact]
    public void Application_quit_reaches_every_created_component()
    {
        var host = Boot(BuildThree);
        host.Step();
        host.Shutdown();
        Assert.Equal(3, Probe.Journal.Count(e => e.EndsWith(":quit")));
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void Instance_ids_are_unique_and_finds_see_inactive_objects_on_request()
    {
        var host = Boot(BuildThree);
        var inactive = new GameObject("off");
        inactive.AddComponent<Probe>();
        inactive.SetActive(false);
        var all = Objects.FindObjectsOfType<Probe>(includeInactive: true);
        Assert.Equal(4, all.Length);
        Assert.Equal(3, Objects.FindObjectsOfType<Probe>().Length);
        // Four components and their four objects give eight ids, which must all differ, so a
        // component does not share a number with its object.
        var ids = all.Select(p => p.instanceId).Concat(all.Select(p => p.gameObject.instanceId)).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void Objects_instantiated_from_a_created_hook_in_a_scene_build_are_created_before_anything_starts()
    {
        Templates.Register("lifecycle.spawned", go => go.AddComponent<Probe>());
        var host = Boot(() =>
        {
            var spawner = new GameObject("spawner").AddComponent<Probe>();
            spawner.onCreated = _ => Objects.Instantiate("lifecycle.spawned");
            new GameObject("after").AddComponent<Probe>();
        });
        // The spawned object is asked for in the spawner's created hook, before "after" has had
        // its own, yet it is created last: it queues behind the objects the builder made. It also
        // carries the template's id as its name.
        Assert.Equal(new[] { "spawner:created", "spawner:enabled", "after:created", "after:enabled",
            "lifecycle.spawned:created", "lifecycle.spawned:enabled" }, Probe.Journal);
        host.Step();
        Assert.Equal(3, Probe.Journal.Count(e => e.EndsWith(":started")));
        Assert.True(LastIndexOf("created") < FirstIndexOf("started"));
    }

    [Fact]
    public void Every_asynchronous_load_asked_for_in_one_frame_completes_with_the_load()
    {
        var host = Boot(BuildThree);
        var first = Scenes.LoadAsync(Scene);
        var second = Scenes.LoadAsync(Scene);
        int told = 0;
        first.completed += _ => told++;
        // This listener throws on purpose. The failure must be logged without keeping either
        // operation from completing.
        second.completed += _ => throw new InvalidOperationException("listener broke");
        using var log = Log.StartCapture();
        host.Step();
        Assert.True(first.isDone && second.isDone);
        Assert.Equal(1f, first.progress);
        Assert.Equal(1, told);
        // One load by Boot and one for both requests together, so requests made in the same frame
        // share a load.
        Assert.Equal(2, Scenes.loadCount);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("listener broke"));

        using var missing = Log.StartCapture();
        var bad = Scenes.LoadAsync("no-such-scene");
        // An unknown scene is reported in the log and its operation is done at once, so nothing
        // waiting on it hangs.
        Assert.True(bad.isDone);
        Assert.Contains(missing.Lines, l => l.Text == "Scene not found: 'no-such-scene'");
    }

    /// <summary>
    /// AddComponent on a destroyed object still returns a component, but one that does not exist.
    /// The mistake is logged, no hook runs, and a search that includes inactive ones does not find
    /// it either.
    /// </summary>
    [Fact]
    public void A_component_added_to_a_destroyed_object_never_runs_and_is_never_found()
    {
        var host = Boot(() => new GameObject("doomed"));
        var go = new GameObject("late");
        Objects.Destroy(go);
        using var log = Log.StartCapture();
        var probe = go.AddComponent<Probe>();
        Assert.False(probe.exists);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'late' is destroyed"));
        host.RunFrames(2);
        Assert.Empty(Probe.Journal);
        Assert.Empty(Objects.FindObjectsOfType<Probe>(includeInactive: true));
    }
}
