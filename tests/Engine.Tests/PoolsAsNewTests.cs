/*
 * Tests how pooled copies leave play through Pools.Retire and return through Pools.SpawnAsNew. The
 * constructor resets the runtime, registers templates and an empty scene, and clears two static
 * logs; each test then boots a headless host and steps frames by hand. Walker turns its hooks into
 * journal lines, so a test clears the journal, acts, runs frames and compares text and order.
 * Stepping matters because Retire hides a copy at once, while its disabled hook and its parking
 * wait for the next RunFrames.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Engine.Tests;

/// <summary>Writes "object:hook" into a shared journal and hears the listener test's event.</summary>
public class Walker : Behaviour, IPinged
{
    /// <summary>
    /// One list serves all walkers, so entry order is the order hooks ran across different objects.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Lives on the component and is not reset when a copy is reused, so a value still at 1 after a
    /// second spawn proves OnCreated did not run again.
    /// </summary>
    public int created;

    /// <summary>
    /// The name is read when the hook runs, so entries written before a rename carry the older
    /// name.
    /// </summary>
    void Note(string _Hook) => Journal.Add(gameObject.name + ":" + _Hook);
    protected override void OnCreated() { created++; Note("created"); }
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStarted() => Note("started");
    protected override void OnUpdate() => Note("update");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    public void OnPinged(int _Round) => Note("ping" + _Round);
}

/// <summary>Copies that leave as destroyed objects and come back as new ones (<see cref="Pools.SpawnAsNew"/>, <see cref="Pools.Retire"/>).</summary>
public class PoolsAsNewTests
{
    const string Template = "pool-as-new-walker";
    const string Other = "pool-as-new-other";

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one and no static pool,
    /// scene or log state leaks between them.
    /// </summary>
    public PoolsAsNewTests()
    {
        Runtime.Reset(1);
        Templates.Register(Template, go =>
        {
            go.AddComponent<Walker>();
            var body = new GameObject("body", go.transform);
            // Position and scale differ from the defaults, so a restore to the template's values
            // can be told from a plain reset to zero and one.
            body.transform.localPosition = new Vector3(0f, 1f, 0f);
            body.transform.localScale = new Vector3(2f, 2f, 1f);
            body.AddComponent<CircleCollider2D>().radius = 0.5f;
            var hidden = new GameObject("hidden", go.transform);
            hidden.SetActive(false);
        });
        Templates.Register(Other, go => go.AddComponent<Walker>());
        Scenes.Register("pool-as-new", () => { });
        Walker.Journal.Clear();
        TriggerLog.Events.Clear();
    }

    static HeadlessHost Boot() => new HeadlessHost(3).Boot("pool-as-new");

    static GameObject Spawn(string _Name, Vector3 _At = default)
    {
        // The hooks of coming in run inside this call, before the rename below; a first-time copy
        // therefore logs its created and enabled entries under its earlier name.
        var go = Pools.SpawnAsNew(Template, _At)!;
        go.name = _Name;
        return go;
    }

    /// <summary>
    /// Collects the ids of the root, its behaviours at any depth, inactive ones included, and its
    /// direct children; objects nested deeper would not be listed.
    /// </summary>
    static List<int> Ids(GameObject _Go)
    {
        var ids = new List<int> { _Go.instanceId };
        foreach (var c in _Go.GetComponentsInChildren<Behaviour>(true)) ids.Add(c.instanceId);
        foreach (var t in _Go.transform.children) ids.Add(t.gameObject.instanceId);
        return ids;
    }

    [Fact]
    public void A_retired_copy_is_gone_at_once_parked_at_the_frames_end_and_comes_back_as_a_new_one()
    {
        var host = Boot();
        var a = Spawn("a");
        var walker = a.GetComponent<Walker>()!;
        host.RunFrames(1);
        var oldIds = Ids(a);
        // Counted while the copy is in play, so it includes its root, body and hidden objects; the
        // later counts are relative to this.
        int live = Objects.liveObjectCount;
        Walker.Journal.Clear();

        Pools.Retire(a);
        Assert.False(a.exists);
        Assert.False(walker.exists);
        Assert.Equal(0, Pools.ParkedCount(Template));       // parked only at the end of the frame
        Pinged.Ping(1);
        Assert.Empty(Walker.Journal);                        // gone: it hears nothing
        host.RunFrames(1);
        Assert.Equal(new[] { "a:disabled" }, Walker.Journal);  // no destroyed hook: it is kept
        Assert.Equal(1, Pools.ParkedCount(Template));
        Assert.True(Pools.IsParked(a));
        Assert.Equal(live - 3 + 1, Objects.liveObjectCount);  // its three objects out, the pool's holder in
        Assert.Null(Objects.FindObjectOfType<Walker>(true));

        Walker.Journal.Clear();
        var b = Pools.SpawnAsNew(Template, new Vector3(4f, 0f, 0f))!;
        Assert.Same(a, b);
        Assert.True(b.exists && walker.exists);
        Assert.Equal(1, walker.created);                     // not created again
        Assert.Empty(Ids(b).Intersect(oldIds));              // new ids, as a new object's
        // The three objects are back and the pool's holder stays: if live was 10, it fell to 8 on
        // parking and is now 11.
        Assert.Equal(live + 1, Objects.liveObjectCount);
        // Enabled runs within the spawn, but started waits for the next frame. The name is still
        // "a" because this spawn bypasses the helper that renames.
        Assert.Equal(new[] { "a:enabled" }, Walker.Journal);
        Assert.Null(b.transform.parent);
        host.RunFrames(1);
        Assert.Equal(new[] { "a:enabled", "a:started", "a:update", "a:late" }, Walker.Journal);
        Assert.Same(walker, Objects.FindObjectOfType<Walker>(true));
        Assert.Single(Objects.FindObjectsOfType<Walker>(true));
    }

    [Fact]
    public void A_copy_that_comes_back_updates_and_hears_after_everything_made_since_it_first_was()
    {
        var host = Boot();
        var first = Spawn("first");
        host.RunFrames(1);
        Pools.Retire(first);
        host.RunFrames(1);
        // Made while the first copy is parked, so it is younger than that copy but older than its
        // return.
        var later = Pools.Spawn(Other, Vector3.Zero)!;
        later.name = "later";
        var back = Spawn("back");
        Assert.Same(first, back);
        // Lets the started hooks pass before the journal is cleared, leaving only update, late and
        // ping entries to compare.
        host.RunFrames(1);
        Walker.Journal.Clear();

        host.RunFrames(1);
        Pinged.Ping(2);
        Assert.Equal(new[] { "later:update", "back:update", "later:late", "back:late", "later:ping2", "back:ping2" }, Walker.Journal);
    }

    [Fact]
    public void Its_objects_come_back_as_built_and_what_was_put_under_it_is_destroyed()
    {
        var host = Boot();
        var a = Spawn("a");
        var body = a.transform.Find("body")!;
        var hidden = a.transform.Find("hidden")!.gameObject;
        // Each value the template set, or left at its default, is disturbed here, so every later
        // assertion needs a real restore to pass.
        body.localPosition = new Vector3(5f, 5f, 0f);
        body.localScale = new Vector3(-0.1f, 0.1f, 1f);
        body.localRotation = 30f;
        hidden.SetActive(true);
        a.transform.localScale = new Vector3(3f, 3f, 1f);
        var extra = new GameObject("extra", a.transform);
        var extraWalker = extra.AddComponent<Walker>();
        host.RunFrames(1);

        Pools.Retire(a);
        host.RunFrames(1);
        Assert.False(extra.exists);
        Assert.Contains("extra:destroyed", Walker.Journal);

        var b = Spawn("b", new Vector3(1f, 2f, 0f));
        Assert.Equal(new Vector3(0f, 1f, 0f), body.localPosition);
        Assert.Equal(new Vector3(2f, 2f, 1f), body.localScale);
        Assert.Equal(0f, body.localRotation);
        Assert.False(hidden.activeSelf);
        Assert.Equal(Vector3.One, b.transform.localScale);
        Assert.Equal(new Vector3(1f, 2f, 0f), b.transform.position);
        // Body and hidden only: the third child, extra, was destroyed when the copy was parked.
        Assert.Equal(2, b.transform.childCount);
        Assert.False(extraWalker.exists);
    }

    [Fact]
    public void Its_colliders_end_their_contacts_and_enter_anew_when_it_comes_back_in_the_same_place()
    {
        var host = Boot();
        var gate = new GameObject("gate");
        var trigger = gate.AddComponent<CircleCollider2D>();
        trigger.radius = 2f;
        trigger.isTrigger = true;
        gate.AddComponent<TriggerLog>();
        var a = Spawn("a");
        // The first frame gives the enter and the second the stay. Body's centre is 1 unit from
        // the gate's, inside the trigger's radius of 2, so they overlap from the start.
        host.RunFrames(2);
        Assert.Equal(new[] { "gate:enter:body", "gate:stay:body" }, TriggerLog.Events);
        TriggerLog.Events.Clear();

        Pools.Retire(a);
        host.RunFrames(1);
        Assert.Equal(new[] { "gate:exit:body" }, TriggerLog.Events);
        TriggerLog.Events.Clear();
        // Same spot as before: had the contact survived parking, the next frame would log a stay
        // instead of an enter.
        Spawn("b");
        host.RunFrames(1);
        Assert.Equal(new[] { "gate:enter:body" }, TriggerLog.Events);
    }

    [Fact]
    public void Destroying_a_retired_copy_finishes_it_loading_a_scene_keeps_it_and_plain_copies_are_only_despawned()
    {
        var host = Boot();
        var a = Spawn("a");
        Pools.Retire(a);
        Objects.Destroy(a);                                  // in the same frame: destroyed, not parked
        host.RunFrames(1);
        Assert.Contains("a:destroyed", Walker.Journal);
        Assert.Equal(0, Pools.ParkedCount(Template));

        var b = Spawn("b");
        Pools.Retire(b);
        host.RunFrames(1);
        Objects.Destroy(b);                                  // parked: goes for good
        host.RunFrames(1);
        Assert.Contains("b:destroyed", Walker.Journal);
        // Both earlier copies were destroyed, so the pool has none to hand out and must build
        // another.
        Assert.NotSame(b, Spawn("c"));

        var d = Spawn("d");
        Pools.Retire(d);
        host.RunFrames(1);
        // The copy keeps the name "d" while parked, so a destroyed hook during the load would show
        // up under it.
        Walker.Journal.Clear();
        Scenes.LoadNow("pool-as-new");
        // Retired and parked, it waits through the load for the next scene's spawns (PoolsCarriedTests).
        Assert.DoesNotContain("d:destroyed", Walker.Journal);
        Assert.Equal(0, Pools.ParkedCount(Template));
        // The load moves the waiting copy from the parked count to the played count, and the next
        // spawn draws on it.
        Assert.Equal(1, Pools.PlayedCount(Template));
        Assert.Same(d, Spawn("e"));

        // A copy from plain Spawn is parked within the Retire call, with no frame run, and still
        // exists.
        var plain = Pools.Spawn(Other, Vector3.Zero)!;
        Pools.Retire(plain);
        Assert.True(plain.exists);
        Assert.True(Pools.IsParked(plain));
        // An object no pool made stops existing as soon as it is retired.
        var loose = new GameObject("loose");
        Pools.Retire(loose);
        Assert.False(loose.exists);
    }
}
